/*
 * Damages one file of a small content folder per input, loads the folder into a headless engine
 * and checks what comes out. The constructor writes the good files to a temporary folder; for each
 * input Run overwrites one, calls LoadAndOpen, lets Judge sort the logged error lines, and writes
 * the good bytes back. Exceptions from loading and broken rules become violations in the report
 * instead of ending the run. FreshHost replaces the one live host and resets process-wide state
 * with it, so two instances must not run at the same time.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Content;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Bench.Fuzz;

/// <summary>
/// Fuzzes the content loader: a small harbour (an item kind, its icon, two templates and a scene that
/// copies them) with one file damaged per input, loaded into a library and opened as a scene for two
/// frames. The rules: no exception comes out, every error line is one line naming a file of the
/// folder, and no file gets more than one (the damaged one its own; files that refer to it theirs).
/// </summary>
internal sealed class ContentFuzzRun : IDisposable
{
    public const string SceneName = "Fuzz";
    /// <summary>
    /// Judge strips this text to find the file name behind it, so it must match the logged wording;
    /// otherwise the line counts as a runtime line and slips past the one-line-per-file rule.
    /// </summary>
    private const string SceneFailurePrefix = "Scene \"" + SceneName + "\" failed to build: ";

    // A fresh engine now and then, so the templates of thousands of libraries do not pile up.
    private const int InputsPerEngine = 250;

    /// <summary>
    /// Keys are paths below the folder and also the names Judge looks for at the start of an error
    /// line. The files refer to each other (the scene to Yard and Barrel, Yard to Fish, Fish to
    /// Barrel and FishIcon), so damage to one can bring lines for others.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> GoodFiles = new Dictionary<string, string>
    {
        ["items/Fish.asset.json"] = """
            { "type": "ItemType", "name": "Fish", "fields": { "template": { "template": "Barrel" }, "reward": 5, "icon": "FishIcon", "_startPoolSize": 4 } }
            """,
        ["sprites/FishIcon.asset.json"] = """
            { "type": "Sprite", "name": "FishIcon", "fields": { "Color": "#4A90D9" } }
            """,
        ["templates/Barrel.template.json"] = """
            {
              "children": [
                { "name": "Staves", "position": [0, 0.22, 0], "scale": [0.42, 0.44, 0.42], "components": [ { "type": "ShapeAppearance", "fields": { "Shape": "Cylinder", "Color": "#3F7FC4" } } ] },
                { "name": "Lid", "position": [0, 0.45, 0], "scale": [0.36, 0.03, 0.36], "components": [ { "type": "ShapeAppearance", "fields": { "Shape": "Cylinder", "Color": "#D9E6F2" } } ] }
              ]
            }
            """,
        ["templates/Yard.template.json"] = """
            {
              "tag": "Container",
              "components": [
                { "type": "SphereVolume", "fields": { "Center": [0, 0.5, 0], "Radius": 1.8 } },
                { "type": "ItemStack", "fields": { "priority": "Give", "_totalCapacity": 6, "_container": "Pile", "_currentCapacityText": "Count" } },
                { "type": "ItemSpawner", "fields": { "spawnRate": 1.5, "item": "Fish" } }
              ],
              "children": [
                { "name": "Pile", "position": [0, 0.02, 0], "components": [ { "type": "GridLayout3D", "fields": { "_columns": 2, "_rows": 2, "_size": 0.55 } } ] },
                { "name": "Count", "components": [ { "type": "WorldAnchor", "fields": { "Offset": [0, 3.2, 1] } }, { "type": "UiRect", "fields": { "Size": [112, 52] } }, { "type": "TextLabel", "fields": { "Text": "0", "FontSize": 18, "Color": "#FFD75E" } } ] }
              ]
            }
            """,
        ["scenes/Fuzz.scene.json"] = """
            {
              "objects": [
                { "name": "Ground", "position": [0, -0.5, 0], "scale": [40, 1, 40], "components": [ { "type": "ShapeAppearance", "fields": { "Shape": "Box", "Color": "#C2B280" } } ] },
                { "instance": "Yard", "name": "YardA", "position": [-4, 0, 2], "fields": { "ItemStack": { "_totalCapacity": 8 }, "ItemSpawner": { "spawnRate": 2 } } },
                { "instance": "Yard", "name": "YardB", "position": [4, 0, 2], "rotation": [0, 90, 0], "children": [ { "instance": "Barrel", "position": [0, 0, 2] } ] },
                { "name": "Pad", "components": [ { "type": "UpgradeField", "fields": { "_levels": [0, 10, 25] } } ] },
                {
                  "name": "Spots",
                  "components": [ { "type": "SpawnGroup", "fields": { "_spawnData": [ { "potentialSpawnObject": { "template": "Barrel" }, "amount": 2 } ] } } ],
                  "children": [
                    { "name": "SpotA", "position": [2, 0, -3], "components": [ { "type": "SpawnNode", "fields": { "_group": "Spots", "_potentialTypes": [0] } } ] },
                    { "name": "SpotB", "position": [-2, 0, -3], "components": [ { "type": "SpawnNode", "fields": { "_group": "Spots", "_potentialTypes": [0], "_rotateRandomly": true } } ] }
                  ]
                },
                { "name": "Wake", "components": [ { "type": "ParticleEmitter", "fields": { "Capacity": 40, "EmissionRate": 12, "Lifetime": 0.8, "Gravity": [0, -1, 0], "LaunchColor": "#FFFFFF" } } ] }
              ]
            }
            """,
    };

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("harbour-content-fuzz-");
    private readonly string[] _files;
    /// <summary>
    /// Master copies for damaging and restoring; the restore works only while nothing changes these
    /// arrays in place.
    /// </summary>
    private readonly Dictionary<string, byte[]> _goodBytes = new(StringComparer.Ordinal);
    private HeadlessHost? _host;

    public ContentFuzzRun()
    {
        _files = GoodFiles.Keys.ToArray();
        foreach (var (file, text) in GoodFiles)
        {
            _goodBytes[file] = Encoding.UTF8.GetBytes(text);
            Write(file, _goodBytes[file]);
        }
    }

    /// <summary>Error lines of the good folder, which a sound fixture leaves empty.</summary>
    public IReadOnlyList<string> LoadGoodFolder()
    {
        var host = FreshHost();
        // The exception behind a failed scene build is dropped here, as the result rests on the
        // logged lines alone. The host stays open until the next FreshHost, the end of a Run or
        // Dispose.
        LoadAndOpen(host, out _);
        return ErrorLines(host);
    }

    public FuzzReport Run(int seed, int inputs)
    {
        var report = new FuzzReport("content loader", seed);
        // One generator picks the file and drives the damage, so an input depends on the draws
        // made before it and cannot be replayed from its index alone.
        var random = new RandomGenerator(seed);
        var clock = Stopwatch.StartNew();
        HeadlessHost host = FreshHost();
        for (int input = 0; input < inputs; input++)
        {
            // Input 0 is left out because a host was just made above; 1,000 inputs use four hosts,
            // started at inputs 0, 250, 500 and 750.
            if (input > 0 && input % InputsPerEngine == 0)
                host = FreshHost();
            string file = _files[random.Between(0, _files.Length)];
            byte[] damaged = InputMutator.Mutate(_goodBytes[file], random, out var kind);
            Write(file, damaged);
            // Many inputs share a host, so lines left in the log would be charged to the wrong
            // input.
            host.Log.Clear();
            try
            {
                LoadAndOpen(host, out var unexpected);
                if (unexpected is not null)
                    report.Violation(input, kind, $"{file}: the scene build failed on a {unexpected.GetType().Name}: {unexpected.Message}");
            }
            catch (Exception ex)
            {
                report.Escaped++;
                report.Violation(input, kind, $"{file}: {ex.GetType().Name} escaped: {ex.Message}");
            }
            // Runs after an escaped exception too, so lines logged before it still count and the
            // input also lands in Refused or SoundLoads.
            Judge(report, input, kind, file, ErrorLines(host));
            // Restored before the next input, or damage would pile up and an error could no longer
            // be traced to one file.
            Write(file, _goodBytes[file]);
        }
        clock.Stop();
        report.Inputs = inputs;
        report.Elapsed = clock.Elapsed;
        _host?.Dispose();
        // Clearing the field keeps a later Dispose from disposing the same host again.
        _host = null;
        GameProcess.ResetProcessWideState();
        return report;
    }

    public void Dispose()
    {
        _host?.Dispose();
        GameProcess.ResetProcessWideState();
        _folder.Delete(recursive: true);
    }

    private void Judge(FuzzReport report, int input, MutationKind kind, string damagedFile, List<string> lines)
    {
        report.ErrorLines += lines.Count;
        var linesPerFile = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in lines)
        {
            // Reports of a throwing component may span several lines, so they are spared here and
            // reported below by their first line.
            if (line.IndexOfAny(['\n', '\r']) >= 0 && !line.StartsWith("Exception in ", StringComparison.Ordinal))
                report.Violation(input, kind, $"an error of more than one line: {line}");
            // For example, a scene failure followed by "templates/Yard.template.json: ..." loses
            // its prefix and is charged to that template. A file named further inside the text
            // does not count.
            string text = line.StartsWith(SceneFailurePrefix, StringComparison.Ordinal) ? line[SceneFailurePrefix.Length..] : line;
            string? named = Array.Find(_files, f => text.StartsWith(f + ": ", StringComparison.Ordinal));
            if (named is null)
            {
                // A component's own check of what it was given (an item stack without its grid) is its line to write;
                // a component that throws instead was let down by the loader.
                if (line.StartsWith("Exception in ", StringComparison.Ordinal))
                    report.Violation(input, kind, $"{damagedFile}: a component threw on what the loader let through: {FirstLine(line)}");
                else
                    report.RuntimeLines++;
                continue;
            }
            linesPerFile[named] = linesPerFile.GetValueOrDefault(named) + 1;
        }
        foreach (var (file, count) in linesPerFile)
        {
            if (count > 1)
                report.Violation(input, kind, $"{file} got {count} error lines");
        }
        // Only a line naming the damaged file makes a refusal; if just a file that refers to it is
        // named, the input still counts as a sound load.
        if (linesPerFile.ContainsKey(damagedFile))
            report.Refused++;
        else
            report.SoundLoads++;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\n', '\r']);
        return end < 0 ? text : text[..end];
    }

    private void LoadAndOpen(HeadlessHost host, out Exception? unexpected)
    {
        // A lambda cannot assign an out parameter, so the exception passes through this local.
        Exception? seen = null;
        // Created outside the callback's try, so an exception from the constructor goes straight
        // to the caller, and Run counts it as escaped.
        var library = new ContentLibrary(host.Engine, _folder.FullName, typeof(GameManager).Assembly);
        host.Engine.Scenes.LoadOutsideBuildNow(SceneName, scene =>
        {
            try
            {
                library.BuildScene(scene);
            }
            catch (ContentException ex) when (ex.InnerException is { } inner && inner is not JsonException and not IOException)
            {
                // The loader turned something it did not expect into a message without a place.
                seen = inner;
                throw;
            }
        });
        // Errors that components log while these frames run must be in the log before the caller
        // reads it.
        host.StepFrames(2);
        unexpected = seen;
    }

    private HeadlessHost FreshHost()
    {
        // Order matters: the old host goes before the process-wide state is reset, and the reset
        // comes before RunOn sets the game up on the new engine.
        _host?.Dispose();
        GameProcess.ResetProcessWideState();
        // As the game runs: a component that throws is logged and the frame goes on.
        _host = new HeadlessHost(new HeadlessHostOptions { ExceptionPolicy = ComponentExceptionPolicy.Log });
        GameProcess.RunOn(_host.Engine);
        return _host;
    }

    private static List<string> ErrorLines(HeadlessHost host)
    {
        // Copies the texts into a new list, so the result does not change when Run clears the log.
        var lines = new List<string>();
        foreach (var line in host.Log.Lines)
        {
            if (line.Level == LogLevel.Error)
                lines.Add(line.Text);
        }
        return lines;
    }

    /// <summary>
    /// Replaces the whole file, so a shorter damaged version leaves no tail of the old one.
    /// Splitting the key on '/' lets Path.Combine use the platform's separator.
    /// </summary>
    private void Write(string file, byte[] bytes)
    {
        var path = Path.Combine([_folder.FullName, .. file.Split('/')]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
