using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// Holds its object at a fixed world orientation that takes the chosen Euler angles from the main
/// camera at creation and keeps its own for the others: re-applied on each enable and, with
/// <see cref="update"/>, every frame, however its parents turn.
/// </summary>
public sealed class Billboard : Component, IFrameUpdate
{
    /// <summary>Take the camera's x angle.</summary>
    [Config] public bool x;

    /// <summary>Take the camera's y angle.</summary>
    [Config] public bool y;

    /// <summary>Take the camera's z angle.</summary>
    [Config] public bool z;

    /// <summary>Re-apply the rotation every frame.</summary>
    [Config] public bool update;

    /// <summary>The main camera's transform when the component was created; none when the scene had no camera.</summary>
    public Transform? cam { get; private set; }

    /// <summary>The world rotation the object is held at.</summary>
    public Quaternion rotation { get; private set; } = Quaternion.Identity;

    public void OnFrame()
    {
        if (update)
            Transform.Rotation = rotation;
    }

    protected override void OnCreated()
    {
        cam = Engine.Find.ViewCamera?.Transform;
        var own = Transform.WorldAngles;
        if (cam is null)
        {
            Log.Error($"Billboard on '{Name}' found no main camera; it keeps its own rotation.");
            rotation = Transform.Rotation;
            return;
        }
        var camera = cam.WorldAngles;
        rotation = Rotations.FromEuler(new Vector3(x ? camera.X : own.X, y ? camera.Y : own.Y, z ? camera.Z : own.Z));
    }

    protected override void OnEnabled() => Transform.Rotation = rotation;
}
