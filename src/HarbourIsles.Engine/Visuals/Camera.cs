using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Visuals;

/// <summary>
/// A view into the scene from its object's transform, looking along its forward axis. The main
/// camera is the first active one on an object tagged <see cref="MainCameraTag"/>, else the first active one.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [Config] public float FieldOfView = 60f;
    [Config] public float NearClip = 0.3f;
    [Config] public float FarClip = 1000f;
    [Config] public Color Background = new(0.45f, 0.72f, 0.9f);
}
