using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace HarbourIsles.Engine.Memory;

/// <summary>
/// Hints to the processor about memory a loop will soon read, for walks over thousands of objects
/// scattered on the heap. A hint never changes what the program does; where the processor offers
/// no such hint it does nothing.
/// </summary>
internal static class MemoryHints
{
    /// <summary>
    /// Starts bringing the first bytes of <paramref name="instance"/> (its header and first fields)
    /// into the caches. Null is ignored; if the collector moves the object meanwhile, the hint is simply wasted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? instance)
    {
        if (!Sse.IsSupported || instance is null)
            return;
        byte* address = *(byte**)Unsafe.AsPointer(ref instance);
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + 64);
    }
}
