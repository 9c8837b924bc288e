/*
 * Exercises the file-backed preferences store against real files in a fresh temporary directory
 * per test. Tests mostly seed a main file and a backup through SaveCoinsTwice, tamper with one or
 * both, then open a new store, which stands for the next run of the game. They judge the outcome
 * by the values read, the files left on disk and the error lines captured. The log sinks are
 * shared static state, so the constructor redirects them and Dispose puts the console back.
 */
using System.Text;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Engine.Tests.Storage;

public sealed class FilePreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Each entry turns a good main file into damaged bytes; those that ignore their input may be
    /// called with an empty array. The Sealed entries carry a header built for their own body, so
    /// only the body's content is at fault. The replacement format name is 24 bytes long, matching
    /// the good[24..] that follows it, so the rest of the header keeps its position.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damages = new()
    {
        ["garbage"] = _ => [0xFF, 0xFE, 0x00, .. "not a save at all\n{}"u8],
        ["empty"] = _ => [],
        ["truncated body"] = good => good[..(good.Length - 8)],
        ["truncated header"] = good => good[..12],
        ["checksum mismatch"] = good => ReplaceInBody(good, (byte)'2', (byte)'7'),
        ["unknown version"] = good => PreferencesFileFormat.WithHeader(BodyOf(good), 2),
        ["unknown format name"] = good => [.. "HarbourIsles.Preference_"u8, .. good[24..]],
        ["body not an object"] = _ => Sealed("[1, 2]"),
        ["body not JSON"] = _ => Sealed("{\"ints\":"),
        ["section missing"] = _ => Sealed("{\"ints\":{\"coins\":2}}"),
        ["key in both sections"] = _ => Sealed("{\"ints\":{\"coins\":2},\"strings\":{\"coins\":\"2\"}}"),
    };

    private readonly TempDirectory _temp = new();
    private readonly CapturedLog _log;

    public FilePreferencesStoreTests()
    {
        // Sinks are cleared before the capture is attached; the other way round would drop the
        // capture as well.
        Log.ClearSinks();
        _log = CapturedLog.Attach();
    }

    /// <summary>
    /// Only the names travel as theory data; the test looks the function up again by name.
    /// </summary>
    public static TheoryData<string> DamageKinds => [.. Damages.Keys];

    /// <summary>
    /// Built from the enum, so a write step added later gets its own interruption test without an
    /// edit here.
    /// </summary>
    public static TheoryData<string> WriteSteps => [.. Enum.GetNames<PreferencesWriteStep>()];

    private string MainPath => _temp.Combine(FilePreferencesStore.DefaultFileName);

    private string BackupPath => MainPath + ".bak";

    public void Dispose()
    {
        Log.ResetToConsole();
        _temp.Dispose();
    }

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void A_damaged_main_file_is_kept_aside_logged_and_the_backup_used(string damage)
    {
        SaveCoinsTwice();
        byte[] damaged = Damages[damage](File.ReadAllBytes(MainPath));
        File.WriteAllBytes(MainPath, damaged);

        var store = new FilePreferencesStore(_temp.Path);

        // The backup holds 1 and the main file held 2, so reading 1 proves which file was used.
        Assert.Equal(1, store.GetInt("coins"));
        // A damaged backup would be named preferences.dat.bak.damaged-, which this pattern does
        // not match.
        string aside = Assert.Single(Directory.GetFiles(_temp.Path, "preferences.dat.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Lines, line => line.Level == LogLevel.Error);
        Assert.Contains(aside, error.Text);

        // The next save restores the main file and leaves the damaged copy alone.
        store.Flush();
        Assert.True(File.Exists(MainPath));
        Assert.Equal(1, new FilePreferencesStore(_temp.Path).GetInt("coins"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // Still the one error from the first load, so neither the save nor the reopening reported
        // anything more.
        Assert.Single(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_main_file_falls_back_to_the_backup_without_an_error()
    {
        SaveCoinsTwice();
        File.Delete(MainPath);

        var store = new FilePreferencesStore(_temp.Path);

        Assert.Equal(1, store.GetInt("coins"));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
        // The values exist only in the backup at this point, so the store counts as changed until
        // a flush writes a main file again.
        Assert.True(store.HasUnflushedChanges);
    }

    [Fact]
    public void Main_and_backup_both_damaged_give_an_empty_store_and_both_copies_are_kept()
    {
        SaveCoinsTwice();
        byte[] badMain = Damages["garbage"]([]);
        // Twenty bytes end inside the header, before its newline, so no part of the body survives.
        byte[] badBackup = File.ReadAllBytes(BackupPath)[..20];
        File.WriteAllBytes(MainPath, badMain);
        File.WriteAllBytes(BackupPath, badBackup);

        var store = new FilePreferencesStore(_temp.Path);

        Assert.False(store.HasKey("coins"));
        string mainAside = Assert.Single(Directory.GetFiles(_temp.Path, "preferences.dat.damaged-*"));
        string backupAside = Assert.Single(Directory.GetFiles(_temp.Path, "preferences.dat.bak.damaged-*"));
        // Order matters below: the main file is tried and reported first, the backup second.
        var errors = _log.Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(mainAside, errors[0]);
        Assert.Contains(backupAside, errors[1]);

        // Saving new data must work from the empty store and must leave both set-aside copies as
        // they were.
        store.SetInt("coins", 9);
        store.Flush();

        Assert.Equal(badMain, File.ReadAllBytes(mainAside));
        Assert.Equal(badBackup, File.ReadAllBytes(backupAside));
        Assert.Equal(9, new FilePreferencesStore(_temp.Path).GetInt("coins"));
    }

    [Fact]
    public void Damaged_loads_in_a_row_keep_every_damaged_copy()
    {
        // A frozen clock gives all three copies the same time stamp, which forces the name
        // collision under test.
        var sameInstant = new DateTime(2025, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc);
        var copies = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            // The number makes each content distinct, so a copy that overwrote another would be
            // noticed.
            byte[] bad = Encoding.UTF8.GetBytes($"bad save number {i}");
            copies.Add(bad);
            File.WriteAllBytes(MainPath, bad);
            // Loading happens in the constructor, so the instance itself is not needed. The last
            // two arguments are the write-step hook, unused here, and the clock.
            _ = new FilePreferencesStore(_temp.Path, FilePreferencesStore.DefaultFileName, null, () => sameInstant);
        }

        // The stamp runs from year to milliseconds without separators, so 03:04:05.678 becomes
        // 030405678, and Z marks UTC. Later copies get -1 and -2 after it.
        string stem = MainPath + ".damaged-20250102T030405678Z";
        Assert.Equal(copies[0], File.ReadAllBytes(stem));
        Assert.Equal(copies[1], File.ReadAllBytes(stem + "-1"));
        Assert.Equal(copies[2], File.ReadAllBytes(stem + "-2"));
    }

    [Theory]
    [MemberData(nameof(WriteSteps))]
    public void A_save_interrupted_at_any_step_leaves_the_old_state_and_a_retry_the_new(string stepName)
    {
        var crashAt = Enum.Parse<PreferencesWriteStep>(stepName);
        SaveCoinsTwice();
        // The hook throws once only, so the same store can finish its second flush.
        bool armed = true;
        var store = new FilePreferencesStore(
            _temp.Path,
            FilePreferencesStore.DefaultFileName,
            step =>
            {
                if (step == crashAt && armed)
                {
                    armed = false;
                    throw new IOException("simulated crash at " + step);
                }
            },
            null);
        store.SetInt("coins", 3);
        store.SetString("harbour", "新港");

        // The simulated IOException does not come out of Flush; it shows up as a logged error and
        // as changes still pending.
        store.Flush();

        var error = Assert.Single(_log.Lines, line => line.Level == LogLevel.Error);
        Assert.Contains(MainPath, error.Text);
        Assert.True(store.HasUnflushedChanges);
        // A second store without the hook sees what a restart after the crash would see: the old
        // coins and no trace of the new key.
        var afterCrash = new FilePreferencesStore(_temp.Path);
        Assert.Equal(2, afterCrash.GetInt("coins"));
        Assert.False(afterCrash.HasKey("harbour"));
        // Depending on the step reached, the backup still holds the earlier save (1) or has
        // already been refreshed from the old main file (2).
        Assert.Contains(BackupOnlyCoins(), new[] { 1, 2 });

        store.Flush();

        var afterRetry = new FilePreferencesStore(_temp.Path);
        Assert.Equal(3, afterRetry.GetInt("coins"));
        Assert.Equal("新港", afterRetry.GetString("harbour"));
        // The main file held 2 when the retry replaced it, so 2 is what moves into the backup.
        Assert.Equal(2, BackupOnlyCoins());
        // A half-finished write must not be mistaken for damage on any of the loads above.
        Assert.Empty(Directory.GetFiles(_temp.Path, "*damaged*"));
        Assert.Single(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void A_main_file_damaged_while_open_never_replaces_the_backup()
    {
        SaveCoinsTwice();
        var store = new FilePreferencesStore(_temp.Path);
        byte[] backup = File.ReadAllBytes(BackupPath);
        // The damage comes after the store has loaded, so only a check made during the save can
        // notice it. Copying the main file to the backup unchecked would destroy the last good
        // save.
        File.WriteAllBytes(MainPath, Damages["garbage"]([]));

        store.SetInt("coins", 3);
        store.Flush();

        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.Equal(3, new FilePreferencesStore(_temp.Path).GetInt("coins"));
    }

    [Fact]
    public void A_failed_write_is_logged_kept_in_memory_and_retried()
    {
        // A plain file in place of the parent directory makes creating the save directory fail.
        string blocker = _temp.Combine("blocker");
        File.WriteAllText(blocker, "a file where the save directory should be");
        var store = new FilePreferencesStore(Path.Combine(blocker, "saves"));
        store.SetInt("coins", 4);

        store.Flush();

        var error = Assert.Single(_log.Lines, line => line.Level == LogLevel.Error);
        Assert.Contains(store.FilePath, error.Text);
        Assert.Equal(4, store.GetInt("coins"));
        Assert.True(store.HasUnflushedChanges);

        // Removing the obstacle is enough: the value is not set again, so the second flush has to
        // write the one kept in memory.
        File.Delete(blocker);
        store.Flush();

        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(4, new FilePreferencesStore(Path.Combine(blocker, "saves")).GetInt("coins"));
    }

    [Fact]
    public void Flush_writes_nothing_when_nothing_changed()
    {
        string fresh = _temp.Combine("fresh");
        // Flushing an untouched store must not even create its directory.
        new FilePreferencesStore(fresh).Flush();
        Assert.False(Directory.Exists(fresh));

        SaveCoinsTwice();
        byte[] main = File.ReadAllBytes(MainPath);
        byte[] backup = File.ReadAllBytes(BackupPath);
        var store = new FilePreferencesStore(_temp.Path);
        // Setting the value already stored and deleting an absent key both count as no change.
        store.SetInt("coins", 2);
        store.DeleteKey("absent");
        store.Flush();

        Assert.Equal(main, File.ReadAllBytes(MainPath));
        // The backup is the telling check: a needless save could leave the main file identical,
        // but would turn the backup from 1 into 2.
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
    }

    [Fact]
    public void Values_of_the_wrong_type_in_a_sound_file_are_left_out_one_by_one_and_the_rest_kept()
    {
        // Three entries are wrong: a text among the ints, 4294967296 (2 to the power 32, too large
        // for an int) and an object among the strings. The other two are valid and must survive.
        byte[] file = Sealed("{\"ints\":{\"coins\":\"2\",\"scene\":4,\"big\":4294967296},\"strings\":{\"upgrades\":{\"a\":1},\"name\":\"Ann\"}}");
        File.WriteAllBytes(MainPath, file);

        var store = new FilePreferencesStore(_temp.Path);

        Assert.Equal(4, store.GetInt("scene"));
        Assert.Equal("Ann", store.GetString("name"));
        Assert.False(store.HasKey("coins") || store.HasKey("big") || store.HasKey("upgrades"));
        var errors = _log.Lines.Where(line => line.Level == LogLevel.Error).Select(line => line.Text).ToList();
        Assert.Equal(3, errors.Count);
        // Each message names the key and quotes the raw JSON value, so a dropped entry can still
        // be recovered from the log.
        Assert.Contains(errors, text => text.Contains("'coins'", StringComparison.Ordinal) && text.Contains("\"2\"", StringComparison.Ordinal));
        Assert.Contains(errors, text => text.Contains("'big'", StringComparison.Ordinal) && text.Contains("4294967296", StringComparison.Ordinal));
        Assert.Contains(errors, text => text.Contains("'upgrades'", StringComparison.Ordinal) && text.Contains("{\"a\":1}", StringComparison.Ordinal));
        // The file is sound, so it is neither moved aside nor replaced by the backup.
        Assert.Empty(Directory.GetFiles(_temp.Path, "preferences.dat.damaged-*"));
        Assert.Equal(file, File.ReadAllBytes(MainPath));
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".bak.tmp")]
    public void A_link_at_a_temporary_name_is_never_written_through(string suffix)
    {
        SaveCoinsTwice();
        string victim = _temp.Combine("victim.txt");
        File.WriteAllText(victim, "keep me");
        string link = MainPath + suffix;

        // Planted before the game starts: removed at start.
        File.CreateSymbolicLink(link, victim);
        var store = new FilePreferencesStore(_temp.Path);
        // File.Exists follows a link to its target, while LinkTarget also reveals a link that
        // points nowhere; both must be negative for the name to be free.
        Assert.False(File.Exists(link) || new FileInfo(link).LinkTarget is not null);

        // Planted while the game runs: the save removes it and creates its own file.
        File.CreateSymbolicLink(link, victim);
        store.SetInt("coins", 3);
        store.Flush();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(3, new FilePreferencesStore(_temp.Path).GetInt("coins"));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void Unpaired_surrogates_are_saved_as_the_replacement_character()
    {
        var store = new FilePreferencesStore(_temp.Path);
        // A lone high surrogate in the key and a lone low one in the text have no UTF-8 encoding.
        // Each becomes U+FFFD, so the saved key changes too and must be looked up in its new form.
        store.SetString("k\uD800", "a\uDC00b");
        store.Flush();

        var reopened = new FilePreferencesStore(_temp.Path);

        Assert.Equal("a\uFFFDb", reopened.GetString("k\uFFFD"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>Leaves coins = 2 in the main file and coins = 1 in the backup.</summary>
    private void SaveCoinsTwice()
    {
        // The second flush moves the first save into the backup. Clearing the log afterwards lets
        // tests count only the lines they cause themselves.
        var store = new FilePreferencesStore(_temp.Path);
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.Flush();
        _log.Clear();
    }

    /// <summary>What a store opened from the backup alone would hold, read in a copy so the real folder is untouched.</summary>
    private int BackupOnlyCoins()
    {
        using var copy = new TempDirectory();
        // With only a .bak file in the folder, the store has no main file to prefer and must read
        // the backup.
        File.Copy(BackupPath, Path.Combine(copy.Path, FilePreferencesStore.DefaultFileName + ".bak"));
        var store = new FilePreferencesStore(copy.Path);
        // Filtered by the copy's path, because the log may already hold the error of the simulated
        // crash.
        Assert.DoesNotContain(_log.Lines, line => line.Text.Contains(copy.Path, StringComparison.Ordinal) && line.Level == LogLevel.Error);
        return store.GetInt("coins", -1);
    }

    /// <summary>
    /// The header ends at the first newline. Without one, IndexOf gives -1 and the whole file is
    /// returned.
    /// </summary>
    private static byte[] BodyOf(byte[] file) => file[(Array.IndexOf(file, (byte)'\n') + 1)..];

    private static byte[] Sealed(string body) => PreferencesFileFormat.WithHeader(Encoding.UTF8.GetBytes(body), PreferencesFileFormat.Version);

    /// <summary>
    /// Changes the first match after the header in a copy, leaving the header as it was so that it
    /// no longer fits the body. The byte must occur in the body: a failed search gives -1 and the
    /// assignment throws.
    /// </summary>
    private static byte[] ReplaceInBody(byte[] file, byte from, byte to)
    {
        byte[] copy = [.. file];
        int bodyStart = Array.IndexOf(copy, (byte)'\n') + 1;
        int at = Array.IndexOf(copy, from, bodyStart);
        copy[at] = to;
        return copy;
    }
}
