using System.Numerics;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Rendering;

/// <summary>
/// Picks out the sea among a frame's shapes and the island shores around which it shows shallow
/// water and foam. The sea is the largest level plane of at least <see cref="MinimumArea"/> square
/// units: the renderer draws it with the water look and stretches it to the horizon at its own height
/// and colour. A shore is an upright cylinder that stands in that water (bottom below the sea's
/// height, top above it), seen from above as a circle.
/// </summary>
internal static class SeaSurface
{
    public const float MinimumArea = 400f;

    // A plane tilted by more than about eight degrees is a ramp or a sign, not the sea.
    private const float LevelCosine = 0.99f;

    /// <summary>The index of the sea among <paramref name="items"/>, or −1 when there is none.</summary>
    public static int Find(List<ShapeDrawItem> items)
    {
        int best = -1;
        float bestArea = MinimumArea;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Shape != ShapeKind.Plane)
                continue;
            var world = item.World;
            var up = new Vector3(world.M21, world.M22, world.M23);
            float upLength = up.Length();
            if (!(upLength > 0f) || up.Y / upLength < LevelCosine)
                continue;
            float area = new Vector3(world.M11, world.M12, world.M13).Length() * new Vector3(world.M31, world.M32, world.M33).Length();
            if (area >= bestArea)
            {
                best = i;
                bestArea = area;
            }
        }
        return best;
    }

    /// <summary>The sea's height: where its plane lies, in world units.</summary>
    public static float LevelOf(in ShapeDrawItem sea) => sea.World.M42;

    /// <summary>
    /// Fills <paramref name="shores"/> with (x, z, radius) in right-handed space for the cylinders that
    /// stand in the sea, nearest to <paramref name="focus"/> first when there are more than fit; returns how many.
    /// </summary>
    public static int FindShores(List<ShapeDrawItem> items, float seaLevel, Vector2 focus, Span<Vector3> shores)
    {
        int count = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Shape != ShapeKind.Cylinder)
                continue;
            var world = item.World;
            var up = new Vector3(world.M21, world.M22, world.M23);
            float height = up.Length();
            if (!(height > 0f) || up.Y / height < LevelCosine)
                continue;
            float centreY = world.M42;
            if (centreY - (height * 0.5f) > seaLevel || centreY + (height * 0.5f) < seaLevel)
                continue;
            float radius = 0.5f * MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            var shore = new Vector3(world.M41, world.M43, radius);
            if (count < shores.Length)
            {
                shores[count++] = shore;
                continue;
            }
            // Full: the new shore replaces the farthest one when it is nearer.
            int farthest = 0;
            float farthestDistance = -1f;
            for (int s = 0; s < count; s++)
            {
                float distance = Vector2.DistanceSquared(new Vector2(shores[s].X, shores[s].Y), focus);
                if (distance > farthestDistance)
                {
                    farthest = s;
                    farthestDistance = distance;
                }
            }
            if (Vector2.DistanceSquared(new Vector2(shore.X, shore.Y), focus) < farthestDistance)
                shores[farthest] = shore;
        }
        return count;
    }
}
