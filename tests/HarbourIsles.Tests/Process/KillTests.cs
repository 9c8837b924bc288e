using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Tests.Process;

/// <summary>
/// The real executable, saving every frame, killed at moments drawn from a fixed seed: whatever the
/// moment, the store it leaves opens cleanly with the state of one save or the next. The bench's kill
/// script does the same a thousand times.
/// </summary>
public sealed class KillTests : IDisposable
{
    private const int Lanes = 4;
    private const int KillsPerLane = 6;
    private static readonly TimeSpan FirstSaveTimeout = TimeSpan.FromSeconds(60);

    // The log is process-wide: one lane checks at a time so each hears only its own store's lines.
    private static readonly Lock CheckGate = new();

    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-kill-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task A_run_killed_at_any_moment_of_its_saves_leaves_a_store_that_opens_cleanly()
    {
        var problems = new List<string>();
        var lanes = new Task[Lanes];
        for (int lane = 0; lane < Lanes; lane++)
        {
            int seed = 1000 + lane;
            string data = Path.Combine(_folder, "lane" + lane);
            lanes[lane] = Task.Run(() => KillRepeatedly(data, new Random(seed), problems));
        }
        await Task.WhenAll(lanes);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void KillRepeatedly(string data, Random random, List<string> problems)
    {
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            // The first run starts afresh; the later ones go on from what the killed one left.
            string[] args = kill == 0
                ? ["--headless", "--reset", "--autoplay", "--frames", "10000000", "--save-every", "1", "--data-dir", data]
                : ["--headless", "--autoplay", "--frames", "10000000", "--save-every", "1", "--data-dir", data];
            string store = Path.Combine(data, FilePreferencesStore.DefaultFileName);
            DateTime started = DateTime.UtcNow;
            using (var process = ExecutableRun.Start(args))
            {
                // Saving has begun once this run has put a store of its own in place.
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!(File.Exists(store) && File.GetLastWriteTimeUtc(store) > started) && !process.HasExited && waited.Elapsed < FirstSaveTimeout)
                    Thread.Sleep(5);
                Thread.Sleep(random.Next(0, 400));
                if (process.HasExited)
                {
                    Record(problems, $"{data}: run {kill} ended by itself with exit code {process.ExitCode}.");
                    return;
                }
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            string? problem;
            lock (CheckGate)
                problem = CheckStore(data);
            if (problem is not null)
            {
                Record(problems, $"{data}: after kill {kill}: {problem}");
                return;
            }
        }
    }

    /// <summary>What is wrong with the store the killed run left, or null when it opens cleanly.</summary>
    private static string? CheckStore(string data)
    {
        string[] damaged = Directory.GetFiles(data, "*.damaged-*");
        if (damaged.Length > 0)
            return "damaged copies were set aside: " + string.Join(", ", damaged);
        // Read in a copy, so this check's own load leaves the folder as the killed run left it.
        string copy = data + "-check";
        if (Directory.Exists(copy))
            Directory.Delete(copy, recursive: true);
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(data, FilePreferencesStore.DefaultFileName + "*"))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var log = new CapturedLog();
        Log.AddSink(log);
        try
        {
            var store = new FilePreferencesStore(copy);
            foreach (var line in log.Lines)
            {
                if (line.Level == LogLevel.Error || line.Text.Contains("backup", StringComparison.Ordinal))
                    return "opening the store said: " + line.Text;
            }
            if (store.GetInt("gold", 0) < 0)
                return "the store holds a negative gold.";
            return null;
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    private static void Record(List<string> problems, string problem)
    {
        lock (problems)
            problems.Add(problem);
    }
}
