/*
 * Creates areas and agents on an engine for the navigation tests. Each helper makes an object at
 * height 0, adds its component and fills in the fields; the area helpers then mark the navigation
 * surface stale, so callers can query at once. A caller that changes a returned area's position
 * later has to call MarkDirty itself.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;

namespace HarbourIsles.Engine.Tests.Navigation;

/// <summary>Builds small navigation scenes in code: areas and agents placed in the XZ plane.</summary>
internal static class NavigationScene
{
    public static NavigationArea AddCircle(GameEngine engine, NavigationAreaKind kind, float x, float z, float radius, bool carve = false)
    {
        var area = engine.Objects.Create(carve ? "carve" : "area").Add<NavigationArea>();
        area.Transform.Position = new Vector3(x, 0f, z);
        area.Kind = kind;
        area.Shape = NavigationAreaShape.Circle;
        area.Radius = radius;
        area.Carve = carve;
        // Comes last because the fields are written after the component was added, and a rebuild
        // must see the final values.
        engine.Navigation.MarkDirty();
        return area;
    }

    public static NavigationArea AddRectangle(GameEngine engine, NavigationAreaKind kind, float x, float z, float width, float depth, bool carve = false, float yawDegrees = 0f)
    {
        var area = engine.Objects.Create(carve ? "carve" : "area").Add<NavigationArea>();
        area.Transform.Position = new Vector3(x, 0f, z);
        // Positive yaw turns +Z toward +X; width runs along the area's own X and depth along its
        // own Z.
        area.Transform.Rotation = Rotations.AroundAxis(yawDegrees, Axes.Up);
        area.Kind = kind;
        area.Shape = NavigationAreaShape.Rectangle;
        area.Size = new Vector2(width, depth);
        area.Carve = carve;
        engine.Navigation.MarkDirty();
        return area;
    }

    public static NavigationAgent AddAgent(GameEngine engine, NavigationAgentKind kind, float x, float z, float radius = 0.5f)
    {
        var agentObject = engine.Objects.Create(kind == NavigationAgentKind.Ship ? "ship" : "walker");
        agentObject.Transform.Position = new Vector3(x, 0f, z);
        var agent = agentObject.Add<NavigationAgent>();
        agent.AgentKind = kind;
        agent.Radius = radius;
        return agent;
    }

    /// <summary>
    /// Drops the height, so the Y of the result holds the world Z.
    /// </summary>
    public static Vector2 Flat(Vector3 point) => new(point.X, point.Z);
}
