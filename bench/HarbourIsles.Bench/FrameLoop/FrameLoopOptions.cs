namespace HarbourIsles.Bench.FrameLoop;

/// <summary>How long the frame-loop run measures each case.</summary>
public sealed record FrameLoopOptions
{
    /// <summary>Frames stepped in one measured round.</summary>
    public int FramesPerRound { get; init; } = 2_000;

    /// <summary>Measured rounds per case; the median round is reported, so one disturbed round does not skew a figure.</summary>
    public int Rounds { get; init; } = 5;

    /// <summary>Stepping before measuring, long enough for the runtime to finish optimising the frame code.</summary>
    public TimeSpan Warmup { get; init; } = TimeSpan.FromSeconds(0.5);

    /// <summary>How far idle components may push a frame over the empty engine and still count as costing nothing.</summary>
    public double IdleToleranceNanoseconds { get; init; } = 1_000;
}
