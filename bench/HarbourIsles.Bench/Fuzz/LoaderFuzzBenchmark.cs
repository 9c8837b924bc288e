using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Bench.Fuzz;

/// <summary>
/// The long version of the loaders' fuzz tests: many more damaged content files and saves, from the
/// same mutations and under the same rules. Prints one report per reader with its first broken rules,
/// and exits 1 when any rule is broken.
/// </summary>
internal static class LoaderFuzzBenchmark
{
    public const int DefaultContentInputs = 50_000;
    public const int DefaultSaveInputs = 200_000;
    public const int Seed = 20261225;

    public static int Run(TextWriter output, int contentInputs = DefaultContentInputs, int saveInputs = DefaultSaveInputs)
    {
        // The runs count the lines they cause; thousands of them on the console would only slow them down.
        Log.ClearSinks();
        FuzzReport content, save;
        using (var run = new ContentFuzzRun())
            content = run.Run(Seed, contentInputs);
        using (var run = new SaveFileFuzzRun())
            save = run.Run(Seed, saveInputs);
        Log.ResetToConsole();

        bool met = true;
        foreach (var report in (FuzzReport[])[content, save])
        {
            output.WriteLine(report);
            foreach (var violation in report.Violations)
                output.WriteLine("  " + violation);
            string rules = ReferenceEquals(report, save) ? "nothing escaped, one clear line per damaged file, nothing saved lost" : "nothing escaped, one clear line per damaged file";
            output.WriteLine($"{report.Reader} fuzz: {rules}: {(report.ViolationCount == 0 ? "met" : "MISSED")}");
            met &= report.ViolationCount == 0;
        }
        return met ? 0 : 1;
    }
}
