using System.Numerics;

namespace HarbourIsles.Engine.Navigation;

/// <summary>
/// The corners of a navigation agent's path in the XZ plane, the last one being its end, and the
/// corner the agent is heading for; walking it moves a point along the corners in order.
/// </summary>
internal sealed class AgentPath
{
    private Vector2[] _corners = new Vector2[8];
    private int _count;
    private int _index;

    /// <summary>All corners of the path, those behind the agent included.</summary>
    public int Count => _count;

    /// <summary>Corners from the one the agent is heading for to the end.</summary>
    public int AheadCount => _count - _index;

    /// <summary>A corner still ahead; 0 is the one the agent is heading for.</summary>
    public Vector2 CornerAhead(int index) => _corners[_index + index];

    /// <summary>Plans a new path from <paramref name="start"/> to <paramref name="target"/> and heads for its first corner.</summary>
    public NavigationPathStatus Plan(NavigationSystem navigation, NavigationSurface surface, Vector2 start, Vector2 target, float radius)
    {
        var status = navigation.Plan(surface, start, target, radius, ref _corners, out _count);
        _index = 0;
        return status;
    }

    public void Clear()
    {
        _count = 0;
        _index = 0;
    }

    /// <summary>
    /// Moves the path's end to <paramref name="target"/> when the last leg to it stays on the surface
    /// (from the corner before the end, or from <paramref name="position"/> on the last leg).
    /// </summary>
    public bool TryMoveEnd(NavigationSurface surface, Vector2 position, Vector2 target, float radius, float traceStep)
    {
        int last = _count - 1;
        var from = _index < last ? _corners[last - 1] : position;
        if (!surface.IsEmpty)
        {
            if (!surface.Contains(target, radius) || !surface.IsSegmentClear(from, target, radius, traceStep))
                return false;
        }
        _corners[last] = target;
        return true;
    }

    /// <summary>
    /// Walks <paramref name="travel"/> along the corners from <paramref name="point"/>, heading for the
    /// next corner as each is reached and stopping at the end; <paramref name="heading"/> is the
    /// direction of the last leg walked, zero when no leg walked had any length.
    /// </summary>
    public Vector2 Advance(Vector2 point, float travel, out Vector2 heading)
    {
        heading = Vector2.Zero;
        while (travel > 0f)
        {
            var corner = _corners[_index];
            var toCorner = corner - point;
            float length = toCorner.Length();
            if (length > 1e-6f)
                heading = toCorner / length;
            if (length <= travel)
            {
                point = corner;
                travel -= length;
                if (_index >= _count - 1)
                    break;
                _index++;
            }
            else
            {
                point += heading * travel;
                travel = 0f;
            }
        }
        return point;
    }

    /// <summary>The distance from <paramref name="point"/> through the corners still ahead to the end.</summary>
    public float RemainingFrom(Vector2 point)
    {
        int index = Math.Min(_index, _count - 1);
        float total = Vector2.Distance(point, _corners[index]);
        for (int i = index + 1; i < _count; i++)
            total += Vector2.Distance(_corners[i - 1], _corners[i]);
        return total;
    }
}
