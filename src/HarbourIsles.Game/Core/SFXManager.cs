using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Core;

/// <summary>
/// The scene's sound effects, played by name from the scene's clip table as overlapping one-shots
/// on one audio output, while <see cref="StageTool.IsOnMusic"/> is on. Each level scene brings its
/// own manager; the newest one created takes over and destroys the older manager component.
/// </summary>
public sealed class SFXManager : Component
{
    /// <summary>The audio output that plays the effects.</summary>
    [Config] internal AudioOutput? _sfxSource;

    /// <summary>The clip table; each name is meant to appear once.</summary>
    [Config] public List<Clip> _audioClips = new();

    /// <summary>Volume of <see cref="PlaySfx(string)"/>.</summary>
    [Config] internal float _sfxVolume = 0.5f;

    private readonly Dictionary<string, AudioClip?> _sfxDictionary = new(StringComparer.Ordinal);
    private bool _reportedMissingSource;

    /// <summary>The live manager; none before the first one is created and after it is destroyed.</summary>
    public static SFXManager? Instance { get; private set; }

    /// <summary>Plays the named effect once at the configured volume; unknown names are silent.</summary>
    public void PlaySfx(string clipName) => PlaySfx(clipName, _sfxVolume);

    /// <summary>Plays the named effect once at <paramref name="volume"/>, overlapping whatever already plays; unknown names are silent.</summary>
    public void PlaySfx(string clipName, float volume)
    {
        if (!StageTool.IsOnMusic || clipName is null || !_sfxDictionary.TryGetValue(clipName, out var clip))
            return;
        if (_sfxSource == null)
        {
            // Said once per manager: a scene without an output would otherwise fill the log with every coin.
            if (!_reportedMissingSource)
            {
                _reportedMissingSource = true;
                Log.Error($"SFXManager on '{Name}' has no audio output; its sound effects are silent.");
            }
            return;
        }
        _sfxSource.PlayOnce(clip, volume);
    }

    /// <summary>Forgets the live manager (process-wide reset).</summary>
    internal static void ForgetInstance() => Instance = null;

    protected override void OnCreated()
    {
        var older = Instance;
        // A manager left over from another engine (a finished test) is only forgotten, never touched.
        if (older != null && !ReferenceEquals(older, this) && older.Engine == Engine)
            Engine.Objects.Destroy(older);
        Instance = this;
        BuildDictionary();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private void BuildDictionary()
    {
        _sfxDictionary.Clear();
        if (_audioClips is null)
            return;
        for (int i = 0; i < _audioClips.Count; i++)
        {
            var entry = _audioClips[i];
            if (entry is null || entry.Name is null)
            {
                Log.Error($"SFXManager on '{Name}': entry {i} of the clip table has no name and is skipped.");
                continue;
            }
            if (!_sfxDictionary.TryAdd(entry.Name, entry.SfxClip))
                Log.Error($"SFXManager on '{Name}': the clip table names \"{entry.Name}\" twice (entry {i}); the first entry is kept.");
        }
    }
}
