using System.Runtime.InteropServices;

namespace HarbourIsles.Window;

/// <summary>
/// Asks the OpenGL driver of the open window what it is, so the window can leave out what a driver
/// that draws on the processor cannot keep pace with (multisampling four times the pixels, above all).
/// </summary>
internal static unsafe class GraphicsDriver
{
    private const uint RendererQuery = 0x1F01;

    // Drivers that rasterise on the processor name themselves with one of these.
    private static readonly string[] SoftwareMarks =
    [
        "llvmpipe",
        "softpipe",
        "swrast",
        "software rasterizer",
        "lavapipe",
        "swiftshader",
        "gdi generic",
        "microsoft basic render",
    ];

    /// <summary>The renderer the current OpenGL context names, or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        foreach (string library in LibraryCandidates())
        {
            if (!NativeLibrary.TryLoad(library, out var handle))
                continue;
            try
            {
                if (!NativeLibrary.TryGetExport(handle, "glGetString", out var address))
                    continue;
                var getString = (delegate* unmanaged<uint, byte*>)address;
                byte* text = getString(RendererQuery);
                return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
            }
            finally
            {
                // The window library keeps its own hold on the driver; this only drops ours.
                NativeLibrary.Free(handle);
            }
        }
        return null;
    }

    /// <summary>Whether a renderer name is that of a driver drawing in software; an unknown name counts as hardware.</summary>
    public static bool IsSoftware(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName))
            return false;
        foreach (string mark in SoftwareMarks)
        {
            if (rendererName.Contains(mark, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static string[] LibraryCandidates()
    {
        if (OperatingSystem.IsWindows())
            return ["opengl32.dll"];
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        return ["libGL.so.1", "libGL.so"];
    }
}
