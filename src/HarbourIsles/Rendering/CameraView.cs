using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>Where the frame is seen from, already in the window library's right-handed space.</summary>
internal readonly record struct CameraView(
    Vector3 Position,
    Vector3 Target,
    Vector3 Up,
    float FieldOfView,
    float NearClip,
    float FarClip,
    Color Background)
{
    /// <summary>The view used when a scene has no camera: from behind and above the origin, looking at it.</summary>
    public static readonly CameraView Default = FromEngine(
        new Vector3(0f, 14f, -18f),
        Vector3.Normalize(new Vector3(0f, -14f, 18f)),
        Vector3.Normalize(new Vector3(0f, 18f, 14f)),
        60f, 0.3f, 1000f, new Color(0.45f, 0.72f, 0.9f));

    public static CameraView From(Camera? camera)
    {
        if (camera is null)
            return Default;
        var transform = camera.Transform;
        return FromEngine(transform.Position, transform.Forward, transform.Up, camera.FieldOfView, camera.NearClip, camera.FarClip, camera.Background);
    }

    /// <summary>Converts an engine-space eye; clip distances are made usable (near above zero, far beyond near).</summary>
    public static CameraView FromEngine(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView, float nearClip, float farClip, Color background)
    {
        var eye = GlSpace.Point(position);
        float near = nearClip > 0f ? nearClip : 0.01f;
        float far = farClip > near ? farClip : near + 1000f;
        float fov = fieldOfView is > 0f and < 180f ? fieldOfView : 60f;
        return new CameraView(eye, eye + GlSpace.Direction(forward), GlSpace.Direction(up), fov, near, far, background);
    }

    /// <summary>World units the eye jitters by while the phone vibrates.</summary>
    public const float ShakeAmplitude = 0.12f;

    /// <summary>The view jittered sideways and up and down while the phone vibrates (until <paramref name="shakeUntil"/>, real seconds).</summary>
    public CameraView Shaken(double shakeUntil, double now)
    {
        if (now >= shakeUntil)
            return this;
        float t = (float)now;
        var offset = new Vector3(MathF.Sin(t * 97f), MathF.Sin(t * 71f + 1.3f), 0f) * ShakeAmplitude;
        return this with { Position = Position + offset, Target = Target + offset };
    }

    /// <summary>The right-handed view matrix (row-vector convention) the window library builds from this view.</summary>
    public Matrix4x4 ViewMatrix() => Matrix4x4.CreateLookAt(Position, Target, Up);
}
