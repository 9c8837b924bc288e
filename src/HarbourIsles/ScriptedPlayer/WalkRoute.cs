using System.Numerics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>The points the captain walks through to a target, in order: at most one waypoint, then the target.</summary>
internal sealed class WalkRoute
{
    public const int MaxPoints = 2;

    private readonly Vector3[] _points = new Vector3[MaxPoints];

    public int Count { get; private set; }

    public Vector3 this[int index] => _points[index];

    public void Clear() => Count = 0;

    public void Add(Vector3 point) => _points[Count++] = point;
}
