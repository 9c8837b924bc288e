using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// What a ground marker is drawn with: a faint see-through patch of its whole extent and a brighter
/// edge round it (a ring for a circle, four strips for a rectangle), thin and flat on the ground so it
/// reads as paint, not as a slab. The pieces go into a batch table like any other instances.
/// </summary>
internal static class GroundMarkerShapes
{
    /// <summary>The renderer's mesh slot for the ring, after the unit shapes' slots.</summary>
    public const int RingSlot = ShapeDetail.SlotCount;

    /// <summary>The ring's inner radius in its unit mesh (outer 0.5): a band of about 0.13 on a marker of radius 2.2.</summary>
    public const float RingInnerRadius = 0.47f;

    public const int RingSlices = 48;

    /// <summary>Width of a rectangle's edge strips, in world units.</summary>
    public const float EdgeWidth = 0.12f;

    private const float PatchThickness = 0.004f;
    private const float EdgeThickness = 0.006f;

    public static readonly Color PatchColor = new(1f, 1f, 1f, 0.14f);
    public static readonly Color EdgeColor = new(1f, 1f, 1f, 0.7f);

    public static void Add(in GroundMarker marker, DrawBatchTable table)
    {
        var patchKey = DrawBatchKey.ForShapeSlot((int)(marker.IsRound ? ShapeKind.Cylinder : ShapeKind.Box), false, true);
        var edgeKey = marker.IsRound ? DrawBatchKey.ForShapeSlot(RingSlot, false, true) : DrawBatchKey.ForShape(ShapeKind.Box, false, true);
        var centre = marker.Centre;
        if (marker.IsRound)
        {
            float across = 2f * marker.HalfX;
            // The generated cylinder stands on its base; the ring lies at its origin.
            table.Add(patchKey, World(Matrix4x4.CreateScale(across, PatchThickness, across) * Matrix4x4.CreateTranslation(centre)), PatchColor);
            table.Add(edgeKey, World(Matrix4x4.CreateScale(across, 1f, across) * Matrix4x4.CreateTranslation(centre + new Vector3(0f, EdgeThickness, 0f))), EdgeColor);
            return;
        }

        var axisX = new Vector3(marker.AxisX.X, 0f, marker.AxisX.Y);
        var axisZ = new Vector3(marker.AxisZ.X, 0f, marker.AxisZ.Y);
        var turn = new Matrix4x4(
            axisX.X, 0f, axisX.Z, 0f,
            0f, 1f, 0f, 0f,
            axisZ.X, 0f, axisZ.Z, 0f,
            0f, 0f, 0f, 1f);
        float halfX = marker.HalfX;
        float halfZ = marker.HalfZ;
        float width = MathF.Min(EdgeWidth, MathF.Min(halfX, halfZ));
        table.Add(patchKey, Piece(2f * halfX, PatchThickness, 2f * halfZ, turn, centre + new Vector3(0f, PatchThickness * 0.5f, 0f)), PatchColor);
        var lift = new Vector3(0f, EdgeThickness * 0.5f + PatchThickness, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            table.Add(edgeKey, Piece(width, EdgeThickness, 2f * halfZ, turn, centre + lift + (axisX * (side * (halfX - (width * 0.5f))))), EdgeColor);
            table.Add(edgeKey, Piece((2f * halfX) - (2f * width), EdgeThickness, width, turn, centre + lift + (axisZ * (side * (halfZ - (width * 0.5f))))), EdgeColor);
        }
    }

    private static Matrix4x4 Piece(float x, float y, float z, Matrix4x4 turn, Vector3 at) =>
        World(Matrix4x4.CreateScale(x, y, z) * turn * Matrix4x4.CreateTranslation(at));

    private static Matrix4x4 World(Matrix4x4 engineWorld) => GlSpace.WorldMatrix(engineWorld);
}
