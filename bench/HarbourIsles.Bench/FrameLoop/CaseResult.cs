using HarbourIsles.Bench.Scenarios;

namespace HarbourIsles.Bench.FrameLoop;

/// <summary>The figures of one measured case, with the empty-engine frames measured alongside it.</summary>
public sealed record CaseResult
{
    public required ScenarioKind Kind { get; init; }
    public required int Count { get; init; }
    public required int MeasuredFrames { get; init; }
    public required double NanosecondsPerFrame { get; init; }
    public required double BaselineNanosecondsPerFrame { get; init; }
    /// <summary>Bytes allocated in the process over the measured frames.</summary>
    public required long AllocatedBytes { get; init; }

    /// <summary>The part of <see cref="AllocatedBytes"/> allocated by the thread that stepped the frames.</summary>
    public required long StepThreadBytes { get; init; }

    public required int Gen0Collections { get; init; }
    public required long WorkCounted { get; init; }
    public required long WorkExpected { get; init; }
    public required ScenarioCensus Census { get; init; }
    public required double BuildMilliseconds { get; init; }
    public required double TeardownMilliseconds { get; init; }

    /// <summary>What the case adds to a frame over the empty engine.</summary>
    public double NanosecondsOverBaseline => NanosecondsPerFrame - BaselineNanosecondsPerFrame;

    /// <summary>Rounded to the shown precision, so noise just below zero does not print as "-0.000".</summary>
    public double NanosecondsPerItem => Count == 0 ? 0 : Math.Round(NanosecondsOverBaseline / Count, 3) + 0.0;

    public double BytesPerFrame => MeasuredFrames == 0 ? 0 : (double)AllocatedBytes / MeasuredFrames;
}
