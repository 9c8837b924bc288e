using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Bench.Components;

/// <summary>The smallest useful every-frame component: it counts its calls so a run can prove they all happened.</summary>
public sealed class CountingFrameComponent : Component, IFrameUpdate
{
    public long Calls;

    public void OnFrame() => Calls++;
}
