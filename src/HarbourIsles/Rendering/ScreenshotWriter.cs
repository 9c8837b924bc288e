using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using Raylib_cs;

namespace HarbourIsles.Rendering;

/// <summary>Renders one frame into an off-screen texture and saves it as a PNG, the right way up.</summary>
internal static unsafe class ScreenshotWriter
{
    /// <summary>Needs the window open; logs and returns false when the file cannot be written.</summary>
    public static bool Capture(SceneRenderer renderer, GameEngine engine, int width, int height, string path)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Screenshot '{path}' not taken: the window has no area to render.");
            return false;
        }

        byte[] png;
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(engine, width, height);
            Raylib.EndTextureMode();
            png = EncodePng(target.Texture);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }

        if (png.Length == 0)
        {
            Log.Error($"Screenshot '{path}' not taken: the frame could not be encoded as PNG.");
            return false;
        }

        try
        {
            string? directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            File.WriteAllBytes(path, png);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
        Log.Info($"Screenshot saved to '{path}'.");
        return true;
    }

    private static byte[] EncodePng(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Render textures are stored bottom row first.
            Raylib.ImageFlipVertical(ref image);

            // Blending leaves partial alpha where text and transparent shapes were drawn; a screenshot is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* data;
            fixed (byte* fileType = ".png\0"u8)
                data = Raylib.ExportImageToMemory(image, (sbyte*)fileType, &size);
            if (data is null || size <= 0)
                return [];
            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
