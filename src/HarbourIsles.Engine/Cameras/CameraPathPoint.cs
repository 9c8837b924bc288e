using System.Numerics;

namespace HarbourIsles.Engine.Cameras;

/// <summary>One stop of a <see cref="CameraPath"/>: where the camera is and the world point it looks at there.</summary>
public struct CameraPathPoint
{
    public Vector3 Position;

    public Vector3 LookAt;

    public CameraPathPoint(Vector3 position, Vector3 lookAt)
    {
        Position = position;
        LookAt = lookAt;
    }

    /// <summary>Both points are made of finite numbers.</summary>
    public readonly bool IsFinite =>
        float.IsFinite(Position.X) && float.IsFinite(Position.Y) && float.IsFinite(Position.Z)
        && float.IsFinite(LookAt.X) && float.IsFinite(LookAt.Y) && float.IsFinite(LookAt.Z);
}
