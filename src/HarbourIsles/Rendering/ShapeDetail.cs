using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Which of the renderer's meshes draws a unit shape: round shapes that cover few pixels (coins, posts,
/// far-off trees) take a coarse version, which nobody can tell from the fine one at that size and which
/// costs a third of the corners on a driver whose vertex stage runs on one thread.
/// </summary>
internal static class ShapeDetail
{
    /// <summary>Mesh slots: one per shape kind, then the coarse versions at the shape's slot plus this.</summary>
    public const int CoarseSlotOffset = 4;

    public const int SlotCount = CoarseSlotOffset * 2;

    /// <summary>Below this radius on screen, in pixels, a coarse round shape is off by less than a pixel.</summary>
    public const float CoarseBelowPixels = 24f;

    /// <summary>The spheres round each unit shape about its centre (the box's corners, the cylinder's rims), by shape.</summary>
    public static ReadOnlySpan<float> BoundingRadius => [0.8661f, 0.5f, 0.7072f, 0.7072f];

    /// <summary>How many pixels one unit covers at a distance of one unit from the eye, for a screen this many pixels high.</summary>
    public static float PixelsPerUnit(CameraView view, int screenHeight) =>
        screenHeight * 0.5f / MathF.Tan(view.FieldOfView * 0.5f * (MathF.PI / 180f));

    /// <summary>The mesh slot for a shape seen from <paramref name="eye"/> (both in the window library's space).</summary>
    public static int SlotFor(in ShapeDrawItem item, Vector3 eye, float pixelsPerUnit)
    {
        int slot = (int)item.Shape;
        if (item.Shape is not (ShapeKind.Sphere or ShapeKind.Cylinder))
            return slot;
        var world = item.World;
        float radius = BoundingRadius[slot] * ViewFrustum.LongestAxis(world);
        float distance = Vector3.Distance(new Vector3(world.M41, world.M42, world.M43), eye);
        return radius * pixelsPerUnit < CoarseBelowPixels * distance ? slot + CoarseSlotOffset : slot;
    }
}
