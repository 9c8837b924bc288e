namespace HarbourIsles.Engine.Audio;

/// <summary>
/// The clips an engine knows, by name (exact, case-sensitive). It starts empty; the game registers
/// its sounds, and content may add clips or replace them by name.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);

    public int Count => _byName.Count;

    /// <summary>Adds a clip under its current name, replacing a clip registered before under that name.</summary>
    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _byName[clip.Name] = clip;
    }

    /// <summary>The clip of that name, or null when there is none (or no name is given).</summary>
    public AudioClip? Find(string? name) => name is not null && _byName.TryGetValue(name, out var clip) ? clip : null;

    public bool Contains(string name) => _byName.ContainsKey(name);

    public bool Remove(string name) => _byName.Remove(name);
}
