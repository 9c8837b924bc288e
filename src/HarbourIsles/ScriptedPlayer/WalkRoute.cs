using System.Numerics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>The points the captain walks through to a target, in order, the target last; a longer way keeps its first points and its end.</summary>
internal sealed class WalkRoute
{
    public const int MaxPoints = 48;

    private readonly Vector3[] _points = new Vector3[MaxPoints];

    public int Count { get; private set; }

    public bool IsFull => Count == MaxPoints;

    public Vector3 this[int index] => _points[index];

    public Vector3 Last => _points[Count - 1];

    public void Clear() => Count = 0;

    /// <summary>Adds a point; once full, the point replaces the last one, so the route still ends where it should.</summary>
    public void Add(Vector3 point)
    {
        if (Count == MaxPoints)
            _points[Count - 1] = point;
        else
            _points[Count++] = point;
    }
}
