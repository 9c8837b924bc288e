using System.Numerics;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Rendering;

/// <summary>
/// The patch of ground a trigger the captain uses covers: a yard's pick-up, a market's drop zone, an
/// upgrade field. It is the trigger volume's own extent seen from above (a circle of the ball's
/// radius, or the box's rectangle turned with its object), in engine space, at the height of the
/// volume's object. The captain's own volume reaches past his figure, so wherever he stands on a
/// marker, the trigger has him.
/// </summary>
internal readonly record struct GroundMarker(bool IsRound, Vector3 Centre, Vector2 AxisX, Vector2 AxisZ, float HalfX, float HalfZ)
    : ISceneDrawItem<GroundMarker>
{
    /// <summary>Above the object's ground, just over an upgrade field's slab, so the marker shows on it.</summary>
    public const float Lift = 0.07f;

    // The ground plane's axes as the marker holds them: (world X, world Z).
    private static readonly Vector2 WorldXOnGround = new(1f, 0f);
    private static readonly Vector2 WorldZOnGround = new(0f, 1f);

    /// <summary>Every enabled trigger volume of an object that works a yard, a market or a field.</summary>
    public static void AddFrom(SceneObject sceneObject, List<GroundMarker> items)
    {
        if (WorksATrigger(sceneObject))
            AddVolumes(sceneObject, items);
    }

    /// <summary>Every enabled trigger volume of the object, whatever its other components.</summary>
    public static void AddVolumes(SceneObject sceneObject, List<GroundMarker> items)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is SphereVolume sphere && sphere.IsLive)
                items.Add(Of(sphere));
            else if (components[i] is BoxVolume box && box.IsLive)
                items.Add(Of(box));
        }
    }

    public static GroundMarker Of(SphereVolume volume)
    {
        var transform = volume.Transform;
        var centre = transform.LocalToWorld(volume.Center);
        var scale = Vector3.Abs(transform.WorldScale);
        float radius = MathF.Max(volume.Radius, 0f) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return new GroundMarker(true, OnGround(centre, transform), WorldXOnGround, WorldZOnGround, radius, radius);
    }

    public static GroundMarker Of(BoxVolume volume)
    {
        var transform = volume.Transform;
        var centre = transform.LocalToWorld(volume.Center);
        var half = Vector3.Abs(volume.Size * transform.WorldScale) * 0.5f;
        return new GroundMarker(false, OnGround(centre, transform), Flat(transform.LocalToWorldDirection(Vector3.UnitX), WorldXOnGround),
            Flat(transform.LocalToWorldDirection(Vector3.UnitZ), WorldZOnGround), half.X, half.Z);
    }

    /// <summary>True for a ground point (engine space, any height) the marker covers.</summary>
    public bool Covers(Vector3 point)
    {
        var offset = new Vector2(point.X - Centre.X, point.Z - Centre.Z);
        if (IsRound)
            return offset.LengthSquared() <= HalfX * HalfX;
        return MathF.Abs(Vector2.Dot(offset, AxisX)) <= HalfX && MathF.Abs(Vector2.Dot(offset, AxisZ)) <= HalfZ;
    }

    private static bool WorksATrigger(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (WorksATrigger(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>Whether the component is a live yard, market or field, whose trigger the captain uses.</summary>
    public static bool WorksATrigger(Component component) =>
        component is UpgradeField or ItemSpawner or ItemDemandComponent && component.IsLive;

    private static Vector3 OnGround(Vector3 centre, Transform transform) => new(centre.X, transform.Position.Y + Lift, centre.Z);

    // A box tipped on its side would have no direction along the ground; it keeps the world's then.
    private static Vector2 Flat(Vector3 direction, Vector2 fallback)
    {
        var flat = new Vector2(direction.X, direction.Z);
        return flat.LengthSquared() > 1e-6f ? Vector2.Normalize(flat) : fallback;
    }
}
