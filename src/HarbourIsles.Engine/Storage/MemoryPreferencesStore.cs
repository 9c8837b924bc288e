namespace HarbourIsles.Engine.Storage;

/// <summary>A preferences store that lives only in memory, for tests; counts flushes so a test can check that a save ends with one.</summary>
public sealed class MemoryPreferencesStore : IPreferencesStore
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times <see cref="Flush"/> was called, whether or not anything had changed.</summary>
    public int FlushCount { get; private set; }

    /// <summary>True when something was set or deleted since the last <see cref="Flush"/>.</summary>
    public bool HasUnflushedChanges => _table.IsChanged;

    public int Count => _table.Entries.Count;

    public bool HasKey(string key) => _table.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _table.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetString(string key, string value) => _table.SetString(key, value);

    public void DeleteKey(string key) => _table.DeleteKey(key);

    public void DeleteAll() => _table.DeleteAll();

    public void Flush()
    {
        FlushCount++;
        _table.IsChanged = false;
    }
}
