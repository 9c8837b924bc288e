using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Physics;

/// <summary>Writes every contact its object hears into a shared journal, and lets a test act inside the handler.</summary>
internal sealed class ContactProbe : Component
{
    public List<string>? Journal;
    public string Label = "";
    public int Begins;
    public int Ends;
    public Action<TriggerVolume>? WhenBegun;

    protected internal override void OnContactBegin(TriggerVolume other)
    {
        Begins++;
        Journal?.Add($"{Name}{Label} begin {other.Name}");
        WhenBegun?.Invoke(other);
    }

    protected internal override void OnContactEnd(TriggerVolume other)
    {
        Ends++;
        Journal?.Add($"{Name}{Label} end {other.Name}");
    }
}
