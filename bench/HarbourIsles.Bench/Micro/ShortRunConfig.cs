using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace HarbourIsles.Bench.Micro;

/// <summary>
/// A short job: a handful of iterations is enough for frame costs this steady. Each benchmark runs in
/// its own process, so bytes the runtime allocates after an earlier benchmark are not charged to a frame.
/// </summary>
public sealed class ShortRunConfig : ManualConfig
{
    public ShortRunConfig()
    {
        AddJob(Job.ShortRun);
        // Beside the program, so running it from anywhere leaves no folder in the working directory.
        ArtifactsPath = Path.Combine(AppContext.BaseDirectory, "BenchmarkDotNet.Artifacts");
    }
}
