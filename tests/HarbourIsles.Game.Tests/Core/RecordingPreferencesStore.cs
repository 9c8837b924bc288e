/*
 * Passes every call on to a MemoryPreferencesStore and notes each change in Writes first, so a
 * test can check both the stored values and the order of saving. Reads leave no entry. Clearing
 * Writes after the set-up limits the journal to what follows.
 */
using System.Globalization;
using HarbourIsles.Engine.Storage;

namespace HarbourIsles.Game.Tests.Core;

/// <summary>An in-memory store that also keeps a journal of every write, delete and flush, in order.</summary>
internal sealed class RecordingPreferencesStore : IPreferencesStore
{
    private readonly MemoryPreferencesStore _store = new();

    public List<string> Writes { get; } = new();

    public bool HasKey(string key) => _store.HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // Numbers are noted bare and strings in quotes, so storing 0 under "chest" gives chest=0
        // as an integer but chest='0' as text.
        Writes.Add($"{key}={value.ToString(CultureInfo.InvariantCulture)}");
        _store.SetInt(key, value);
    }

    public void SetString(string key, string value)
    {
        Writes.Add($"{key}='{value}'");
        _store.SetString(key, value);
    }

    public void DeleteKey(string key)
    {
        Writes.Add($"delete {key}");
        _store.DeleteKey(key);
    }

    public void DeleteAll()
    {
        Writes.Add("delete all");
        _store.DeleteAll();
    }

    public void Flush()
    {
        Writes.Add("flush");
        _store.Flush();
    }
}
