using HarbourIsles.Engine;
using HarbourIsles.Engine.Audio;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Fixtures;

/// <summary>
/// The managers a level carries, each configured before its object becomes active, as a scene
/// does: the gold manager, and the sound manager with the audio output it plays on; and what
/// the sound manager has played.
/// </summary>
internal static class ManagerSetup
{
    /// <summary>
    /// A gold manager. Coins fly to <paramref name="player"/> when one is given; <paramref name="items"/>
    /// are the kinds whose pools it fills; a debug manager runs at once and reads no saved gold.
    /// </summary>
    public static GameManager AddGoldManager(
        this SceneObject owner,
        SceneObject? player = null,
        ItemType? coin = null,
        ItemType[]? items = null,
        bool debug = false) =>
        owner.AddConfigured<GameManager>(manager =>
        {
            manager._debug = debug;
            manager._player = player;
            manager._coinItem = coin;
            if (items is not null)
                manager._items = items;
        });

    /// <summary>A sound manager with <paramref name="clips"/> as its table, playing on an audio output beside it.</summary>
    public static SFXManager AddSoundManager(this SceneObject owner, IEnumerable<Clip> clips, float? volume = null) =>
        owner.AddConfigured<SFXManager>(sounds =>
        {
            sounds._sfxSource = owner.Add<AudioOutput>();
            sounds._audioClips.AddRange(clips);
            if (volume is float level)
                sounds._sfxVolume = level;
        });

    /// <summary>A table entry for a short silent clip of that name: enough for the recorded plays to tell the sounds apart.</summary>
    public static Clip SilentClip(string name) => new(name, new AudioClip(name, 22050, new float[8]));

    /// <summary>Names of the sounds played so far, oldest first.</summary>
    public static List<string> PlayedSounds(this GameEngine engine)
    {
        var audio = engine.Audio;
        var names = new List<string>(audio.RecordedCount);
        for (int i = 0; i < audio.RecordedCount; i++)
            names.Add(audio.GetRecorded(i).Clip.Name);
        return names;
    }

    /// <summary>Table entries for the game's own sounds, as the engine's clip library holds them.</summary>
    public static IEnumerable<Clip> GameSounds(GameEngine engine)
    {
        foreach (string name in SoundTable.Names)
            yield return new Clip(name, engine.Audio.Clips.Find(name));
    }
}
