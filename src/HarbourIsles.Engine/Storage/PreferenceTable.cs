/*
 * Holds keys and values in one dictionary and raises a flag when a mutation really alters them.
 * The owning store reads the flag to decide whether a flush has work, and lowers it afterwards.
 * Nothing here locks, so a store used from several threads must hold its own lock around each
 * call.
 */
namespace HarbourIsles.Engine.Storage;

/// <summary>The in-memory contents shared by the stores; tracks whether anything changed.</summary>
internal sealed class PreferenceTable
{
    public PreferenceTable()
        : this(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal))
    {
    }

    public PreferenceTable(Dictionary<string, PreferenceValue> entries)
    {
        Entries = entries;
    }

    public Dictionary<string, PreferenceValue> Entries { get; private set; }

    /// <summary>True when the contents differ from what was last marked clean.</summary>
    public bool IsChanged { get; set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.TryGetValue(key, out var value) && !value.IsText ? value.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Entries.TryGetValue(key, out var value) && value.Text is { } text ? text : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PreferenceValue.FromInt(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.FromText(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Entries.Remove(key))
        {
            IsChanged = true;
        }
    }

    public void DeleteAll()
    {
        if (Entries.Count > 0)
        {
            Entries.Clear();
            IsChanged = true;
        }
    }

    /// <summary>
    /// Adopts the caller's dictionary without copying it and leaves IsChanged alone, so a load from
    /// the main file stays clean while a restore from the backup raises the flag itself.
    /// </summary>
    public void Replace(Dictionary<string, PreferenceValue> entries)
    {
        Entries = entries;
    }

    private void Set(string key, PreferenceValue value)
    {
        // Equality covers number and text together: repeating 5 returns here and causes no write,
        // but replacing integer 5 with text "5" differs and is stored.
        if (Entries.TryGetValue(key, out var current) && current == value)
        {
            return;
        }

        Entries[key] = value;
        IsChanged = true;
    }
}
