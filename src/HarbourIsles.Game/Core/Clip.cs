using HarbourIsles.Engine.Audio;

namespace HarbourIsles.Game.Core;

/// <summary>One entry of a scene's sound table: the name the game plays it by and its clip.</summary>
public sealed class Clip
{
    public string Name = "";

    public AudioClip? SfxClip;

    public Clip()
    {
    }

    public Clip(string name, AudioClip? sfxClip)
    {
        Name = name;
        SfxClip = sfxClip;
    }
}
