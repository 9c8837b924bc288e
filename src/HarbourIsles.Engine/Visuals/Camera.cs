using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// A view into the scene from its object's transform, looking along its forward axis. The main
/// camera is the first active one marked <see cref="IsMain"/>, else the first active one.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Marks the camera the game looks through when several are active.</summary>
    [Config] public bool IsMain;

    /// <summary>Vertical field of view in degrees.</summary>
    [Config] public float FieldOfView = 60f;
    [Config] public float NearClip = 0.3f;
    [Config] public float FarClip = 1000f;
    [Config] public Color Background = new(0.45f, 0.72f, 0.9f);
}
