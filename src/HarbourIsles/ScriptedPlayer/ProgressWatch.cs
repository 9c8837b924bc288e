using System.Numerics;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Tells when the scripted player is stuck, on two scales. On the way: the captain walks but comes no
/// nearer to the end of its route for <see cref="WalkPatience"/> seconds (pushed along an edge, held
/// by something), so the way is planned again, and after <see cref="ReplansPerErrand"/> plans the
/// errand is given up. In the level: nothing changes (gold, cargo, demands met, field levels, islands)
/// for <see cref="LevelPatience"/> seconds, so every choice is made afresh.
/// </summary>
internal sealed class ProgressWatch
{
    public const float WalkPatience = 3f;
    public const int ReplansPerErrand = 3;
    public const float LevelPatience = 60f;

    /// <summary>Coming this much nearer counts as progress on the way.</summary>
    private const float WalkGain = 0.3f;

    private float _bestRemaining;
    private float _walkMark;
    private int _replans;
    private long _levelState;
    private float _levelMark;

    public enum Verdict
    {
        Fine,
        PlanAgain,
        GiveUp,
    }

    /// <summary>How often the way was planned again in the current level (a diagnostic).</summary>
    public int Replans { get; private set; }

    /// <summary>How often an errand was given up in the current level.</summary>
    public int GiveUps { get; private set; }

    /// <summary>How often the whole level stood still long enough to choose afresh.</summary>
    public int Standstills { get; private set; }

    public void ForgetLevel(float now)
    {
        Replans = 0;
        GiveUps = 0;
        Standstills = 0;
        _levelState = 0;
        _levelMark = now;
        StartErrand(now);
    }

    /// <summary>A new errand: its way starts with a clean record.</summary>
    public void StartErrand(float now)
    {
        _replans = 0;
        StartWay(now);
    }

    /// <summary>A new way for the same errand (planned again).</summary>
    public void StartWay(float now)
    {
        _bestRemaining = float.MaxValue;
        _walkMark = now;
    }

    /// <summary>Checks the walk of this frame; <paramref name="remaining"/> is the way still to walk.</summary>
    public Verdict CheckWalk(float now, bool walking, float remaining)
    {
        if (!walking || remaining < _bestRemaining - WalkGain)
        {
            if (remaining < _bestRemaining)
                _bestRemaining = remaining;
            _walkMark = now;
            return Verdict.Fine;
        }
        if (now - _walkMark < WalkPatience)
            return Verdict.Fine;
        _walkMark = now;
        _bestRemaining = float.MaxValue;
        if (++_replans > ReplansPerErrand)
        {
            _replans = 0;
            GiveUps++;
            return Verdict.GiveUp;
        }
        Replans++;
        return Verdict.PlanAgain;
    }

    /// <summary>
    /// Checks the level: <paramref name="state"/> folds everything that moves the level on into one
    /// number, which stays the same while nothing happens. True once per <see cref="LevelPatience"/> of standing still.
    /// </summary>
    public bool CheckLevel(float now, long state)
    {
        if (state != _levelState)
        {
            _levelState = state;
            _levelMark = now;
            return false;
        }
        if (now - _levelMark < LevelPatience)
            return false;
        _levelMark = now;
        Standstills++;
        return true;
    }

    /// <summary>The length of the way from <paramref name="position"/> through the route's points from <paramref name="index"/> on.</summary>
    public static float RemainingWay(Vector3 position, WalkRoute route, int index)
    {
        float total = 0f;
        var from = position;
        for (int i = index; i < route.Count; i++)
        {
            total += Flat(route[i] - from).Length();
            from = route[i];
        }
        return total;
    }
}
