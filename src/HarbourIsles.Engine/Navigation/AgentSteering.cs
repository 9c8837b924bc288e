using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// How a navigation agent's object turns and is moved by an offset: turning about the vertical
/// axis toward its heading at a limited rate, and moving in short slices that slide along the
/// surface's edge instead of leaving it.
/// </summary>
internal static class AgentSteering
{
    /// <summary>Long offsets are moved in slices of at most this length, so a move never jumps a narrow gap.</summary>
    private const float MoveSliceLength = 0.25f;
    private const int MaximumMoveSlices = 64;

    /// <summary>
    /// Turns the object about the world's vertical axis only, so tilts given by other components stay;
    /// at most <paramref name="angularSpeed"/> degrees per second, or at once when that is 0 or less.
    /// </summary>
    public static void TurnToward(Transform transform, Vector2 heading, float angularSpeed, float deltaTime)
    {
        var rotation = transform.Rotation;
        var forward = Rotations.Forward(rotation);
        float currentYaw = forward.X * forward.X + forward.Z * forward.Z > 1e-8f
            ? MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI)
            : 0f;
        float targetYaw = MathF.Atan2(heading.X, heading.Y) * (180f / MathF.PI);
        float turn = MathHelpers.AngleDifference(currentYaw, targetYaw);
        if (angularSpeed > 0f && float.IsFinite(angularSpeed))
        {
            float limit = angularSpeed * deltaTime;
            turn = Math.Clamp(turn, -limit, limit);
        }
        if (MathF.Abs(turn) > 1e-4f)
            transform.Rotation = Rotations.AroundAxis(turn, Axes.Up) * rotation;
    }

    /// <summary>Where a move by <paramref name="offset"/> from <paramref name="point"/>, a point on the surface, ends when it keeps to the surface.</summary>
    public static Vector2 MoveOnSurface(NavigationSurface surface, Vector2 point, Vector2 offset, float radius)
    {
        float length = offset.Length();
        int slices = Math.Clamp((int)MathF.Ceiling(length / MoveSliceLength), 1, MaximumMoveSlices);
        var slice = offset / slices;
        for (int i = 0; i < slices; i++)
            point = Slide(surface, point, slice, radius);
        return point;
    }

    /// <summary>
    /// One short slice of a move: straight when it stays on the surface; otherwise straight up to the
    /// edge and the rest along the edge (the part of it pointing off the surface removed).
    /// </summary>
    private static Vector2 Slide(NavigationSurface surface, Vector2 point, Vector2 offset, float radius)
    {
        var target = point + offset;
        if (surface.Contains(target, radius) && surface.Contains(point + (offset * 0.5f), radius))
            return target;

        float inside = 0f, outside = 1f;
        for (int i = 0; i < 12; i++)
        {
            float middle = 0.5f * (inside + outside);
            if (surface.Contains(point + (offset * middle), radius))
                inside = middle;
            else
                outside = middle;
        }
        var contact = point + (offset * inside);

        // The normal just past the edge is the edge's own, even where areas overlap inside.
        surface.Distance(point + (offset * outside), radius, out var normal);
        var rest = offset * (1f - inside);
        float intoEdge = Vector2.Dot(rest, normal);
        if (intoEdge <= 0f)
            return contact;
        var slid = contact + (rest - (normal * intoEdge));
        for (int i = 0; i < 4; i++)
        {
            float d = surface.Distance(slid, radius, out var gradient);
            if (d <= 0f)
                break;
            slid -= gradient * (d + 1e-4f);
        }

        // Pulling back onto the edge must not make the move longer than asked.
        var moved = slid - contact;
        float movedLength = moved.Length();
        float wanted = rest.Length();
        if (movedLength > wanted)
            slid = contact + (moved * (wanted / movedLength));
        return surface.Contains(slid, radius) ? slid : contact;
    }
}
