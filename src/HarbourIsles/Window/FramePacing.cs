namespace HarbourIsles.Window;

/// <summary>How the window paces its frames: waiting for the display's vertical sync, or a frame-rate cap (0 = none).</summary>
internal readonly record struct FramePacing(bool VerticalSync, int FrameRateCap)
{
    /// <summary>Used when the game neither syncs nor names a rate, so an idle window does not spin a core.</summary>
    public const int FallbackFrameRate = 60;

    /// <summary>A frame rate the game asks for wins over vertical sync; otherwise sync, or the fallback cap without it.</summary>
    public static FramePacing Decide(int targetFrameRate, bool verticalSync)
    {
        if (targetFrameRate > 0)
            return new FramePacing(false, targetFrameRate);
        return verticalSync ? new FramePacing(true, 0) : new FramePacing(false, FallbackFrameRate);
    }
}
