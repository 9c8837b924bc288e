namespace HarbourIsles.Bench.FrameLoop;

/// <summary>One measured round of frames.</summary>
/// <param name="AllocatedBytes">Bytes allocated in the whole process while the round ran.</param>
/// <param name="StepThreadBytes">Bytes allocated by the thread that stepped the frames; less than the above when another thread allocated.</param>
public readonly record struct RoundSample(double NanosecondsPerFrame, long AllocatedBytes, long StepThreadBytes, int Gen0Collections);
