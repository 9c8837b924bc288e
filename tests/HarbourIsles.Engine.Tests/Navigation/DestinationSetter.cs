using System.Numerics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>Sets its agent's destination every frame, as ships and the pirate do; the target may wobble or drift.</summary>
internal sealed class DestinationSetter : Component, IFrameUpdate
{
    public Vector3 Target;

    /// <summary>Alternating sideways offset added on every other frame.</summary>
    public float Wobble;

    /// <summary>Units per second the target drifts along +Z.</summary>
    public float Drift;

    private int _frames;

    public void OnFrame()
    {
        _frames++;
        Target += new Vector3(0f, 0f, Drift * Time.DeltaTime);
        var wobble = new Vector3((_frames & 1) == 0 ? Wobble : -Wobble, 0f, 0f);
        Get<NavigationAgent>()!.SetDestination(Target + wobble);
    }
}
