using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Physics;

/// <summary>
/// Writes every contact its object hears into a shared list as one packed number (begin or end,
/// own volume id, other volume id), so two runs can be compared event by event without strings.
/// </summary>
public sealed class ContactRecorder : Component
{
    public List<long>? Events;
    public int OwnVolumeId;

    /// <summary>Packs one event; the top bit tells a begin from an end.</summary>
    public static long Pack(bool begin, int own, int other) =>
        (begin ? 1L << 62 : 0L) | ((long)own << 31) | (uint)other;

    protected internal override void OnContactBegin(TriggerVolume other) => Events?.Add(Pack(true, OwnVolumeId, other.VolumeId));

    protected internal override void OnContactEnd(TriggerVolume other) => Events?.Add(Pack(false, OwnVolumeId, other.VolumeId));
}
