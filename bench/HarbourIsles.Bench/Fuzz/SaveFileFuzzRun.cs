using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Bench.Fuzz;

/// <summary>
/// Fuzzes the save-file reader: a store saved twice (the earlier contents in the backup) whose main
/// file is then damaged, half the time inside a freshly sealed body so the damage reaches the JSON
/// reader, and one time in eight with the backup damaged as well. The rules: opening never throws;
/// each damaged file is set aside byte for byte with one error line and the backup's contents are
/// used; a file that still reads loses no more than the entries it names in a line each; and after
/// a save the store opens again to the same contents without a word.
/// </summary>
internal sealed class SaveFileFuzzRun : IDisposable
{
    private const string DamagedMark = ".damaged-";
    private const string LeftOutMark = "an entry was left out";

    private static readonly (string Key, object Value)[] Earlier =
    [
        ("gold", 120), ("scene", 3), ("upgrade_Pad_0", 7), ("captain", "Kapitän ✓ 船长"), ("archive", "{\"gameArchive\":\"x\"}"),
    ];

    private static readonly (string Key, object Value)[] Later =
    [
        ("gold", 345), ("scene", 4), ("upgrade_Pad_0", 12), ("captain", "Kapitän ✓ 船长"), ("archive", "{\"gameArchive\":\"y\"}"), ("sound", 1),
    ];

    private static readonly string[] Keys = ["gold", "scene", "upgrade_Pad_0", "captain", "archive", "sound"];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("harbour-save-fuzz-");
    private readonly byte[] _goodMain;
    private readonly byte[] _goodBackup;

    public SaveFileFuzzRun()
    {
        var store = new FilePreferencesStore(_folder.FullName);
        Fill(store, Earlier);
        store.Flush();
        Fill(store, Later);
        store.Flush();
        _goodMain = File.ReadAllBytes(MainPath);
        _goodBackup = File.ReadAllBytes(BackupPath);
    }

    private string MainPath => Path.Combine(_folder.FullName, FilePreferencesStore.DefaultFileName);

    private string BackupPath => MainPath + ".bak";

    public FuzzReport Run(int seed, int inputs)
    {
        var report = new FuzzReport("save-file reader", seed);
        var random = new RandomGenerator(seed);
        var earlier = Expected(Earlier);
        var later = Expected(Later);
        using var log = CapturedLog.Attach();
        var clock = Stopwatch.StartNew();
        for (int input = 0; input < inputs; input++)
        {
            var (main, resealed, kind) = Damage(_goodMain, random);
            byte[] backup = _goodBackup;
            bool backupDamaged = random.Between(0, 8) == 0;
            if (backupDamaged)
                backup = Damage(_goodBackup, random).Bytes;
            Clear();
            File.WriteAllBytes(MainPath, main);
            File.WriteAllBytes(BackupPath, backup);
            log.Clear();
            try
            {
                Judge(report, input, kind, main, resealed, backup, backupDamaged, earlier, later, log);
            }
            catch (Exception ex)
            {
                report.Escaped++;
                report.Violation(input, kind, $"{ex.GetType().Name} escaped: {ex.Message}");
            }
        }
        clock.Stop();
        report.Inputs = inputs;
        report.Elapsed = clock.Elapsed;
        return report;
    }

    public void Dispose() => _folder.Delete(recursive: true);

    private void Judge(FuzzReport report, int input, MutationKind kind, byte[] main, bool resealed, byte[] backup, bool backupDamaged,
        Dictionary<string, string> earlier, Dictionary<string, string> later, CapturedLog log)
    {
        var store = new FilePreferencesStore(_folder.FullName);
        var contents = Snapshot(store);
        var errors = ErrorTexts(log);
        report.ErrorLines += errors.Count;
        foreach (var line in errors)
        {
            if (line.IndexOfAny(['\n', '\r']) >= 0)
                report.Violation(input, kind, $"an error of more than one line: {line}");
        }

        bool mainAside = IsSetAside(MainPath, main);
        bool backupAside = IsSetAside(BackupPath, backup);
        int asideLines = errors.Count(e => e.Contains(" is damaged (", StringComparison.Ordinal));
        int leftOutLines = errors.Count(e => e.Contains(LeftOutMark, StringComparison.Ordinal));
        if (asideLines != (mainAside ? 1 : 0) + (backupAside ? 1 : 0) || asideLines + leftOutLines != errors.Count)
            report.Violation(input, kind, $"{errors.Count} error lines for {(mainAside ? 1 : 0) + (backupAside ? 1 : 0)} damaged files: {string.Join(" | ", errors)}");

        if (mainAside)
        {
            report.Refused++;
            // The player's earlier save stands in for the damaged one, unless it is damaged too.
            if (!backupDamaged && !Same(contents, earlier))
                report.Violation(input, kind, "the main file was set aside but the backup's contents were not used");
            if (backupAside && contents.Values.Any(v => v != Missing))
                report.Violation(input, kind, "both files were set aside but the store is not empty");
        }
        else if (leftOutLines > 0)
        {
            report.Refused++;
            if (!resealed)
                report.Violation(input, kind, "a file whose seal no longer fits lost entries instead of being set aside");
        }
        else
        {
            report.SoundLoads++;
            // Without a fresh seal the body is the one saved: whatever still loads must be it exactly.
            if (!resealed && !Same(contents, later))
                report.Violation(input, kind, "a damaged file loaded as if sound with other contents");
        }

        // A store that took its contents from the backup writes them back; one that loaded its file as it is leaves
        // the file alone, so its next opening names the same left-out entries again.
        bool rewrites = store.HasUnflushedChanges;
        store.Flush();
        if (mainAside && !IsSetAside(MainPath, main))
            report.Violation(input, kind, "the damaged file set aside is gone after a save");
        log.Clear();
        var again = Snapshot(new FilePreferencesStore(_folder.FullName));
        var againErrors = ErrorTexts(log);
        var leftOut = errors.Where(e => e.Contains(LeftOutMark, StringComparison.Ordinal));
        if (!Same(again, contents) || (rewrites ? againErrors.Count != 0 : !againErrors.SequenceEqual(leftOut)))
            report.Violation(input, kind, $"after a save the store opened again to other contents or other lines: {string.Join(" | ", againErrors)}");
    }

    /// <summary>A damaged copy of a good file: half the time its body damaged and sealed afresh, so the damage gets past the checksum.</summary>
    private static (byte[] Bytes, bool Resealed, MutationKind Kind) Damage(byte[] good, RandomGenerator random)
    {
        if (random.Between(0, 2) == 0)
            return (InputMutator.Mutate(good, random, out var kind), false, kind);
        int newline = Array.IndexOf(good, (byte)'\n');
        var body = InputMutator.Mutate(good[(newline + 1)..], random, out var bodyKind);
        return (Seal(body), true, bodyKind);
    }

    /// <summary>The header the store writes: format name, version and the body's SHA-256.</summary>
    private static byte[] Seal(byte[] body)
    {
        var header = Encoding.ASCII.GetBytes($"HarbourIsles.Preferences 1 sha256:{Convert.ToHexStringLower(SHA256.HashData(body))}\n");
        return [.. header, .. body];
    }

    private bool IsSetAside(string path, byte[] bytes)
    {
        foreach (var aside in Directory.EnumerateFiles(_folder.FullName, Path.GetFileName(path) + DamagedMark + "*"))
        {
            if (File.ReadAllBytes(aside).AsSpan().SequenceEqual(bytes))
                return true;
        }
        return false;
    }

    private void Clear()
    {
        foreach (var file in _folder.EnumerateFiles())
            file.Delete();
    }

    private const string Missing = "(none)";

    private static Dictionary<string, string> Snapshot(IPreferencesStore store)
    {
        var contents = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in Keys)
        {
            contents[key] = !store.HasKey(key) ? Missing
                : store.GetString(key, "\0") is var text && text != "\0" ? "text:" + text
                : "int:" + store.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return contents;
    }

    private static Dictionary<string, string> Expected((string Key, object Value)[] entries)
    {
        var store = new MemoryPreferencesStore();
        Fill(store, entries);
        return Snapshot(store);
    }

    private static bool Same(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out var other) && other == pair.Value);

    private static void Fill(IPreferencesStore store, (string Key, object Value)[] entries)
    {
        foreach (var (key, value) in entries)
        {
            if (value is int number)
                store.SetInt(key, number);
            else
                store.SetString(key, (string)value);
        }
    }

    private static List<string> ErrorTexts(CapturedLog log)
    {
        var texts = new List<string>();
        foreach (var line in log.Lines)
        {
            if (line.Level == LogLevel.Error)
                texts.Add(line.Text);
        }
        return texts;
    }
}
