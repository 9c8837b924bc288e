using System.Globalization;
using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// Moves its object over the surface of its kind (walkers on walkable land, ships on water), in
/// the XZ plane; its height is left alone.
/// <para>"Move by offset" (<see cref="Move"/>) shifts the object at once but keeps it on the surface,
/// sliding along the edge when the offset points off it. A destination (<see cref="SetDestination"/>)
/// gives a path around obstacles that the agent follows once per physics step, speeding up at
/// <see cref="Acceleration"/> to <see cref="Speed"/>, turning its object to face the motion at
/// <see cref="AngularSpeed"/>, and braking so that it comes to rest <see cref="ArrivalRadius"/>
/// short of the end. A destination it cannot reach takes it to the closest point it can reach.</para>
/// <para>Setting the destination again to the same or a nearby point keeps the current path, so a
/// caller may set it every frame. <see cref="Speed"/> may be changed at any time: a lower speed
/// applies from the next step on without braking, 0 holds the agent where it is.</para>
/// </summary>
public sealed class NavigationAgent : Component
{
    private const float ArrivalTolerance = 1e-3f;

    /// <summary>A new destination within this fraction of the agent's distance to it keeps the path when only its end has to move.</summary>
    private const float RetargetFraction = 0.1f;

    [Config] public NavigationAgentKind AgentKind = NavigationAgentKind.Walker;

    /// <summary>Top speed along a path in units per second; read every step, so a change applies at once.</summary>
    [Config] public float Speed = 5f;

    /// <summary>Units per second per second when speeding up and braking; 0 or less changes speed instantly.</summary>
    [Config] public float Acceleration = 10f;

    /// <summary>Degrees per second at which the object turns to face its motion; 0 or less turns instantly.</summary>
    [Config] public float AngularSpeed = 360f;

    /// <summary>How far short of the path's end the agent comes to rest.</summary>
    [Config] public float ArrivalRadius;

    /// <summary>Clearance the agent keeps from carved areas (islands for ships, rocks for walkers).</summary>
    [Config] public float Radius = 0.5f;

    private readonly AgentPath _path = new();
    private Vector2 _plannedDestination;
    private int _plannedVersion = -1;
    private bool _hasDestination;
    private bool _needsPlan;
    private bool _placed;
    private float _currentSpeed;
    private Vector3 _stepDisplacement;

    /// <summary>World velocity over the last physics step: the distance actually moved, by path or by offset, over the step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The destination last asked for (the path may end short of it; see <see cref="PathStatus"/>).</summary>
    public Vector3 Destination { get; private set; }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath { get; private set; }

    /// <summary>While set the agent does not follow its path (it keeps it, and <see cref="Move"/> still works).</summary>
    public bool IsStopped { get; set; }

    public NavigationPathStatus PathStatus { get; private set; }

    /// <summary>Path searches this agent has run (a diagnostic: re-setting the same destination does not add to it).</summary>
    public int PlanCount { get; private set; }

    /// <summary>The speed along the path at the last step, before any limit of the surface.</summary>
    public float CurrentSpeed => _currentSpeed;

    public NavigationAreaKind SurfaceKind => AgentKind == NavigationAgentKind.Ship ? NavigationAreaKind.Water : NavigationAreaKind.Walkable;

    /// <summary>Distance still to go along the path to its end; after arriving, the distance left to the end.</summary>
    public float DistanceLeft => _path.Count == 0 ? 0f : _path.RemainingFrom(NavigationSystem.Flat(Transform.Position));

    /// <summary>Corners of the path still ahead, the last one being its end.</summary>
    public int PathCornerCount => HasPath ? _path.AheadCount : 0;

    /// <summary>A corner still ahead (0 is the next one), at the agent's height.</summary>
    public Vector3 GetPathCorner(int index)
    {
        if ((uint)index >= (uint)PathCornerCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The path has {PathCornerCount} corners ahead.");
        var corner = _path.CornerAhead(index);
        return new Vector3(corner.X, Transform.Position.Y, corner.Y);
    }

    private NavigationSystem Navigation => Engine.Navigation;

    private float ClearRadius => NavigationSystem.SanitizeRadius(Radius);

    /// <summary>
    /// Asks the agent to go to <paramref name="destination"/> (its X and Z). The path is planned at once
    /// (or when the agent is next enabled); a point within half a cell of the last planned one, or one
    /// that only moves the path's end a little, keeps the current path. False for a point that is not
    /// finite (ignored) or when the surface has no room for the agent at all.
    /// </summary>
    public bool SetDestination(Vector3 destination)
    {
        if (!float.IsFinite(destination.X) || !float.IsFinite(destination.Z))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"Navigation agent '{SceneObject.Name}': destination ({destination.X}, {destination.Y}, {destination.Z}) is not a finite point; ignored."));
            return false;
        }
        Destination = destination;
        var target = NavigationSystem.Flat(destination);
        if (!IsLive)
        {
            _hasDestination = true;
            _needsPlan = true;
            return true;
        }
        var surface = Navigation.GetSurface(SurfaceKind);
        if (_hasDestination && !_needsPlan && _plannedVersion == surface.Version && TryKeepPath(surface, target))
            return PathStatus != NavigationPathStatus.Failed;
        _hasDestination = true;
        Plan(surface);
        return PathStatus != NavigationPathStatus.Failed;
    }

    /// <summary>Drops the destination and the path; the agent stops where it is.</summary>
    public void ClearPath()
    {
        _hasDestination = false;
        _needsPlan = false;
        HasPath = false;
        _path.Clear();
        _currentSpeed = 0f;
        PathStatus = NavigationPathStatus.None;
    }

    /// <summary>
    /// Moves the object by <paramref name="offset"/> in the XZ plane at once, keeping it on its surface:
    /// where the offset leads off the surface the agent slides along the edge instead, and at worst
    /// stays put. An agent found off the surface is first put on its nearest point. The distance moved
    /// counts toward <see cref="Velocity"/> of the current physics step.
    /// </summary>
    public void Move(Vector3 offset)
    {
        var flatOffset = NavigationSystem.Flat(offset);
        if (!float.IsFinite(flatOffset.X) || !float.IsFinite(flatOffset.Y))
            return;
        var surface = Navigation.GetSurface(SurfaceKind);
        var position = Transform.Position;
        var start = NavigationSystem.Flat(position);
        var point = start;
        if (surface.IsEmpty)
        {
            point += flatOffset;
        }
        else
        {
            float radius = ClearRadius;
            if (!surface.Contains(point, radius))
            {
                if (!Navigation.TryFindNearestPoint(surface, point, radius, out point))
                    return;
                start = point;
            }
            point = AgentSteering.MoveOnSurface(surface, point, flatOffset, radius);
        }
        _placed = true;
        _stepDisplacement += new Vector3(point.X - start.X, 0f, point.Y - start.Y);
        Transform.Position = new Vector3(point.X, position.Y, point.Y);
    }

    protected internal override void OnEnabled() => Navigation.AddAgent(this);

    protected internal override void OnDisabled()
    {
        Navigation.RemoveAgent(this);
        Velocity = Vector3.Zero;
        _stepDisplacement = Vector3.Zero;
        _currentSpeed = 0f;
    }

    /// <summary>One physics step: first placement on the surface, re-planning after the surface changed, following the path, velocity.</summary>
    internal void Step(float deltaTime)
    {
        var surface = Navigation.GetSurface(SurfaceKind);
        if (!_placed)
        {
            _placed = true;
            PutOnSurface(surface);
        }
        if (_hasDestination && (_needsPlan || (HasPath && _plannedVersion != surface.Version)))
            Plan(surface);

        if (HasPath && !IsStopped && Speed > 0f && float.IsFinite(Speed))
            FollowPath(deltaTime);
        else
            _currentSpeed = 0f;

        Velocity = _stepDisplacement / deltaTime;
        _stepDisplacement = Vector3.Zero;
    }

    private void Plan(NavigationSurface surface)
    {
        PlanCount++;
        var target = NavigationSystem.Flat(Destination);
        var start = NavigationSystem.Flat(Transform.Position);
        PathStatus = _path.Plan(Navigation, surface, start, target, ClearRadius);
        _plannedDestination = target;
        _plannedVersion = surface.Version;
        _needsPlan = false;
        HasPath = _path.Count > 0;
    }

    /// <summary>Whether the current path still serves a destination set near the planned one, moving its end when it can.</summary>
    private bool TryKeepPath(NavigationSurface surface, Vector2 target)
    {
        float shift = Vector2.Distance(target, _plannedDestination);
        if (shift <= 1e-5f)
            return true;
        float nearby = 0.5f * Navigation.CellSize;
        var position = NavigationSystem.Flat(Transform.Position);
        float allowance = MathF.Max(nearby, RetargetFraction * Vector2.Distance(position, target));
        if (shift > allowance)
            return false;
        if (PathStatus == NavigationPathStatus.Complete && _path.Count > 0
            && _path.TryMoveEnd(surface, position, target, ClearRadius, Navigation.MinimumTraceStep))
        {
            HasPath = true;
            return true;
        }
        return shift <= nearby;
    }

    private void FollowPath(float deltaTime)
    {
        var position = Transform.Position;
        var point = NavigationSystem.Flat(position);
        float slack = _path.RemainingFrom(point) - MathF.Max(ArrivalRadius, 0f);
        if (slack <= ArrivalTolerance)
        {
            Arrive();
            return;
        }

        if (Acceleration > 0f && float.IsFinite(Acceleration))
        {
            _currentSpeed = MathHelpers.StepToward(_currentSpeed, Speed, Acceleration * deltaTime);
            float braking = MathF.Sqrt(2f * Acceleration * slack);
            if (_currentSpeed > braking)
                _currentSpeed = braking;
        }
        else
        {
            _currentSpeed = Speed;
        }
        if (_currentSpeed > Speed)
            _currentSpeed = Speed;

        float travel = MathF.Min(_currentSpeed * deltaTime, slack);
        point = _path.Advance(point, travel, out var heading);

        _stepDisplacement += new Vector3(point.X - position.X, 0f, point.Y - position.Z);
        Transform.Position = new Vector3(point.X, position.Y, point.Y);
        if (heading != Vector2.Zero)
            AgentSteering.TurnToward(Transform, heading, AngularSpeed, deltaTime);
        if (_path.RemainingFrom(point) - MathF.Max(ArrivalRadius, 0f) <= ArrivalTolerance)
            Arrive();
    }

    private void Arrive()
    {
        HasPath = false;
        _currentSpeed = 0f;
    }

    private void PutOnSurface(NavigationSurface surface)
    {
        if (surface.IsEmpty)
            return;
        var position = Transform.Position;
        var point = NavigationSystem.Flat(position);
        float radius = ClearRadius;
        if (!surface.Contains(point, radius) && Navigation.TryFindNearestPoint(surface, point, radius, out var onSurface))
            Transform.Position = new Vector3(onSurface.X, position.Y, onSurface.Y);
    }
}
