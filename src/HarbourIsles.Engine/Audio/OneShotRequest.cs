namespace HarbourIsles.Engine.Audio;

/// <summary>One clip to be played once from its start, at <paramref name="Volume"/> (0..1, output and master volume applied), asked for in frame <paramref name="Frame"/>.</summary>
public readonly record struct OneShotRequest(AudioClip Clip, float Volume, int Frame);
