namespace HarbourIsles.Engine.Storage;

/// <summary>
/// A key-value store of integers and texts that holds saved progress. Keys are case-sensitive and
/// each key holds one value of one type: a set replaces both the value and its type.
/// </summary>
public interface IPreferencesStore
{
    bool HasKey(string key);

    /// <summary>The integer at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds a text.</summary>
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    /// <summary>The text at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Removes the key; a missing key is not an error.</summary>
    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Makes the current contents durable. Call after every save point; sets alone may live only in memory.</summary>
    void Flush();
}
