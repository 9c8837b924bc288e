using System.Numerics;
using HarbourIsles.Engine.Input;

namespace HarbourIsles.InputRouting;

/// <summary>
/// Turns the fingers the window reports each frame (id and position only) into touches with phases:
/// new ids begin, known ids move or stay, and ids that vanished end once at their last position.
/// Fixed arrays, so a frame allocates nothing.
/// </summary>
internal sealed class TouchTracker
{
    public const int MaxTouches = 10;

    private readonly int[] _previousIds = new int[MaxTouches];
    private readonly Vector2[] _previousPositions = new Vector2[MaxTouches];
    private readonly int[] _currentIds = new int[MaxTouches];
    private readonly Vector2[] _currentPositions = new Vector2[MaxTouches];
    private readonly Touch[] _touches = new Touch[MaxTouches * 2];
    private int _previousCount;
    private int _currentCount;

    /// <summary>Starts a frame's report; then call <see cref="Add"/> for every finger down and <see cref="Finish"/>.</summary>
    public void Begin() => _currentCount = 0;

    public void Add(int id, Vector2 position)
    {
        if (_currentCount >= MaxTouches || IndexOf(_currentIds, _currentCount, id) >= 0)
            return;
        _currentIds[_currentCount] = id;
        _currentPositions[_currentCount] = position;
        _currentCount++;
    }

    /// <summary>The touches of this frame: the fingers down first, in report order, then the ones that just lifted.</summary>
    public ReadOnlySpan<Touch> Finish()
    {
        int count = 0;
        for (int i = 0; i < _currentCount; i++)
        {
            int before = IndexOf(_previousIds, _previousCount, _currentIds[i]);
            var phase = before < 0 ? TouchPhase.Began
                : _previousPositions[before] == _currentPositions[i] ? TouchPhase.Stationary
                : TouchPhase.Moved;
            _touches[count++] = new Touch(_currentIds[i], _currentPositions[i], phase);
        }
        for (int i = 0; i < _previousCount; i++)
        {
            if (IndexOf(_currentIds, _currentCount, _previousIds[i]) < 0)
                _touches[count++] = new Touch(_previousIds[i], _previousPositions[i], TouchPhase.Ended);
        }

        Array.Copy(_currentIds, _previousIds, _currentCount);
        Array.Copy(_currentPositions, _previousPositions, _currentCount);
        _previousCount = _currentCount;
        return _touches.AsSpan(0, count);
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (ids[i] == id)
                return i;
        }
        return -1;
    }
}
