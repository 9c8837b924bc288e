using System.Globalization;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Engine.Storage;

/// <summary>
/// A preferences store kept in one file in a given directory, with a backup beside it.
/// </summary>
/// <remarks>
/// Opening never throws on what is on disk: a damaged file is moved aside to a new
/// "&lt;file&gt;.damaged-&lt;UTC time&gt;" name and logged, then the backup is tried, and with nothing usable
/// the store starts empty. Sets live in memory until <see cref="Flush"/>; a save interrupted at any moment
/// leaves either the previous or the new contents on disk. A failed flush is logged and keeps the
/// changes in memory, so the next flush tries again. Safe to use from several threads.
/// </remarks>
public sealed class FilePreferencesStore : IPreferencesStore
{
    public const string DefaultFileName = "preferences.dat";

    // Far beyond any real save; a bigger file is not ours and is not worth reading into memory.
    private const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly Lock _gate = new();
    private readonly PreferenceTable _table = new();
    private readonly Action<PreferencesWriteStep>? _faultInjection;
    private readonly Func<DateTime> _utcClock;
    private readonly string _tempPath;
    private readonly string _backupTempPath;

    /// <summary>Opens the store in <paramref name="directory"/>, loading what is there; the directory is created at the first flush.</summary>
    public FilePreferencesStore(string directory, string fileName = DefaultFileName)
        : this(directory, fileName, faultInjection: null, utcClock: null)
    {
    }

    // faultInjection is called at each step of a save, and throwing from it simulates a crash there;
    // utcClock names damaged files.
    internal FilePreferencesStore(
        string directory,
        string fileName,
        Action<PreferencesWriteStep>? faultInjection,
        Func<DateTime>? utcClock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (Path.GetFileName(fileName) != fileName)
        {
            throw new ArgumentException("The file name must not contain a directory.", nameof(fileName));
        }

        _faultInjection = faultInjection;
        _utcClock = utcClock ?? (static () => DateTime.UtcNow);
        DirectoryPath = directory;
        FilePath = Path.Combine(directory, fileName);
        BackupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        _backupTempPath = FilePath + ".bak.tmp";
        RemoveStaleTemporaryFiles();
        Load();
    }

    public string DirectoryPath { get; }

    public string FilePath { get; }

    /// <summary>The previous good contents, refreshed at every successful flush.</summary>
    public string BackupPath { get; }

    /// <summary>True when something changed since the last successful write (or the contents came from the backup).</summary>
    public bool HasUnflushedChanges
    {
        get
        {
            lock (_gate)
            {
                return _table.IsChanged;
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _table.HasKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _table.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            _table.SetInt(key, value);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _table.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            _table.SetString(key, value);
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _table.DeleteKey(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _table.DeleteAll();
        }
    }

    /// <summary>Writes the whole store if anything changed since the last successful write; never throws on I/O errors.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (!_table.IsChanged)
            {
                return;
            }

            byte[] content = PreferencesFileFormat.Encode(_table.Entries);
            try
            {
                Directory.CreateDirectory(DirectoryPath);
                WriteDurably(_tempPath, content);
                _faultInjection?.Invoke(PreferencesWriteStep.AfterTempWritten);
                RefreshBackup();
                _faultInjection?.Invoke(PreferencesWriteStep.BeforeFinalRename);
                File.Move(_tempPath, FilePath, overwrite: true);
                _table.IsChanged = false;
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Log.Error($"Could not save preferences to '{FilePath}': {ex.Message} The changes are kept in memory and the next save tries again.");
            }
        }
    }

    private void Load()
    {
        if (TryLoad(FilePath, out var entries))
        {
            _table.Replace(entries);
            return;
        }

        if (TryLoad(BackupPath, out entries))
        {
            _table.Replace(entries);

            // The main file is missing or was moved aside; the next flush puts it back.
            _table.IsChanged = true;
            Log.Info($"Preferences restored from the backup '{BackupPath}'.");
        }
    }

    private bool TryLoad(string path, out Dictionary<string, PreferenceValue> entries)
    {
        entries = [];
        byte[] content;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }

            if (info.Length > MaxFileBytes)
            {
                SetAside(path, $"larger than {MaxFileBytes} bytes");
                return false;
            }

            content = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            Log.Error($"Could not read preferences file '{path}': {ex.Message}");
            return false;
        }

        if (PreferencesFileFormat.TryDecode(content, out entries, out string reason, out var dropped))
        {
            foreach (string problem in dropped)
            {
                Log.Error($"Preferences file '{path}': an entry was left out ({problem}); the other entries are kept.");
            }

            return true;
        }

        SetAside(path, reason);
        return false;
    }

    /// <summary>Moves a damaged file to a name no earlier damaged copy has, so every bad copy stays for inspection.</summary>
    private void SetAside(string path, string reason)
    {
        string stem = path + ".damaged-" + _utcClock().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            string target = attempt == 0 ? stem : stem + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(path, target, overwrite: false);
                Log.Error($"Preferences file '{path}' is damaged ({reason}); moved it to '{target}'.");
                return;
            }
            catch (IOException) when (File.Exists(target) && attempt < 1000)
            {
                // Another process took this name between the check and the move; try the next one.
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Log.Error($"Preferences file '{path}' is damaged ({reason}) and could not be moved aside to '{target}': {ex.Message}");
                return;
            }
        }
    }

    /// <summary>Copies the current main file to the backup through a temporary file so the backup is never torn.</summary>
    private void RefreshBackup()
    {
        byte[] current;
        try
        {
            current = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            // No main file yet (first save, or it was moved aside): the backup stays as it is.
            return;
        }

        // A main file damaged after it was loaded must not replace a good backup.
        if (!PreferencesFileFormat.TryDecode(current, out _, out _))
        {
            return;
        }

        WriteDurably(_backupTempPath, current);
        _faultInjection?.Invoke(PreferencesWriteStep.AfterBackupCopied);
        File.Move(_backupTempPath, BackupPath, overwrite: true);
    }

    /// <summary>
    /// Left over from a save that was cut short, or planted: either way never written through, so a
    /// link at a temporary name cannot make a save overwrite the file it points to.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        foreach (string path in (ReadOnlySpan<string>)[_tempPath, _backupTempPath])
        {
            try
            {
                if (File.Exists(path) || new FileInfo(path).LinkTarget is not null)
                {
                    File.Delete(path);
                    Log.Info($"Removed the stale temporary file '{path}' of an earlier save.");
                }
            }
            catch (Exception ex) when (IsFileProblem(ex))
            {
                Log.Error($"Could not remove the stale temporary file '{path}': {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Writes a fresh file: whatever stands at the path (a stale file, a link) is removed first and the
    /// file is created exclusively, which also refuses to open through a link planted in between.
    /// </summary>
    private static void WriteDurably(string path, byte[] content)
    {
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException
            or System.Security.SecurityException;
}
