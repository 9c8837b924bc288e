using System.Numerics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>Turns its object steadily about its own axes on real time, so it keeps spinning while the game is frozen.</summary>
public sealed class Spinner : Component, IFrameUpdate
{
    /// <summary>Degrees per second about the object's own x, y and z axes.</summary>
    [Config] internal Vector3 _vector;

    public void OnFrame() => Transform.Rotate(_vector * Time.UnscaledDeltaTime);
}
