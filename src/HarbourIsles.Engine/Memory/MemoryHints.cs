using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace HarbourIsles.Engine.Memory;

/// <summary>
/// Hints to the processor about memory that code will soon read, for work that visits thousands of
/// objects scattered on the heap. A hint never changes what the program does; where the processor
/// offers no such hint it does nothing.
/// </summary>
public static class MemoryHints
{
    private const int LineBytes = 64;

    /// <summary>
    /// Starts bringing the first <paramref name="bytes"/> bytes of <paramref name="instance"/> into the
    /// caches. An object's parts made with it (its lists, its transform) mostly follow it on the
    /// heap, so a range past the object itself reaches them too. Null is ignored; if the collector
    /// moves the object meanwhile, the hint is simply wasted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? instance, int bytes = 2 * LineBytes)
    {
        if (!Sse.IsSupported || instance is null)
            return;
        byte* address = *(byte**)Unsafe.AsPointer(ref instance);
        for (int offset = 0; offset < bytes; offset += LineBytes)
            Sse.Prefetch0(address + offset);
    }

    /// <summary>
    /// Starts bringing <paramref name="bytes"/> bytes from <paramref name="location"/> on (an element
    /// of an array, say) into the caches.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref T location, int bytes = LineBytes)
    {
        if (!Sse.IsSupported)
            return;
        byte* address = (byte*)Unsafe.AsPointer(ref location);
        for (int offset = 0; offset < bytes; offset += LineBytes)
            Sse.Prefetch0(address + offset);
    }

    /// <summary>
    /// Starts bringing the value at <paramref name="location"/> (an element of an array of structs
    /// that a walk will reach soon) into the caches, all of it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PrefetchValue<T>(ref T location) where T : struct => Prefetch(ref location, Unsafe.SizeOf<T>());
}
