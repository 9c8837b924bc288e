using System.Numerics;

namespace HarbourIsles.Engine.Tweens;

/// <summary>Points of a cubic Bézier curve from <c>p0</c> to <c>p3</c> pulled toward the control points <c>p1</c> and <c>p2</c>.</summary>
public static class CubicBezier
{
    /// <summary>The curve's point at parameter <paramref name="t"/> (0 gives p0, 1 gives p3; other values extrapolate the polynomial).</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        float uu = u * u;
        float tt = t * t;
        return (uu * u * p0) + (3f * uu * t * p1) + (3f * u * tt * p2) + (tt * t * p3);
    }

    /// <summary>The curve's derivative at <paramref name="t"/>: its direction, and its speed per unit of parameter.</summary>
    public static Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return (3f * u * u * (p1 - p0)) + (6f * u * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }
}
