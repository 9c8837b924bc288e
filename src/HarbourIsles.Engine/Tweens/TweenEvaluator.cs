using System.Numerics;
using System.Runtime.CompilerServices;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Engine.Tweens;

/// <summary>
/// What each kind of tween does to its transform: the start value it reads when it begins, and the
/// value it writes for a point in time, through its easing, loops and ping-pong.
/// </summary>
internal static class TweenEvaluator
{
    /// <summary>Slack for comparing tween times, so a tween due at this very moment counts as due.</summary>
    public const double TimeEpsilon = 1e-6;

    /// <summary>The <see cref="TweenSlot.Axis"/> of a rotation that turns all three Euler angles.</summary>
    public const int AllAxes = -1;

    /// <summary>Reads the start value now that the delay is over; the slot holds the settings of the rarer kinds.</summary>
    public static void Begin(ref RunningTween tween, TweenSlotPool slots)
    {
        var target = tween.Target!;
        switch (tween.Kind)
        {
            case TweenKind.Scale:
                tween.From = target.LocalScale;
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalPunchY:
                tween.From = target.LocalPosition;
                break;
            case TweenKind.LocalEuler:
                var current = target.LocalAngles;
                int axis = slots[tween.Slot].Axis;
                if (axis == AllAxes)
                {
                    tween.From = new Vector3(
                        NearestEquivalent(current.X, tween.To.X),
                        NearestEquivalent(current.Y, tween.To.Y),
                        NearestEquivalent(current.Z, tween.To.Z));
                }
                else
                {
                    float angle = GetAxis(tween.To, axis);
                    tween.From = WithAxis(current, axis, NearestEquivalent(GetAxis(current, axis), angle));
                    tween.To = WithAxis(current, axis, angle);
                }
                break;
            case TweenKind.LocalRotation:
                slots[tween.Slot].FromRotation = target.LocalRotation;
                break;
            case TweenKind.LocalPath:
                tween.From = target.LocalPosition;
                ArcLengthTable.Build(tween.PathLengths, tween.From, tween.Control1, tween.Control2, tween.To);
                break;
        }
        tween.Begun = true;
    }

    /// <summary>Writes the value for <paramref name="elapsed"/> seconds after the tween began; true when it has completed.</summary>
    public static bool Play(ref RunningTween tween, TweenSlotPool slots, double elapsed)
    {
        bool pingPong = tween.LoopStyle == TweenLoopStyle.PingPong;
        float duration = tween.Duration;
        int plays = tween.Plays;
        if (duration <= 0f || (plays > 0 && elapsed + TimeEpsilon >= (double)duration * plays))
        {
            // A ping-pong with an even number of plays comes home to its start value.
            bool endsAtStart = pingPong && plays > 0 && (plays & 1) == 0;
            Apply(ref tween, slots, endsAtStart ? 0f : 1f);
            return true;
        }
        double cycles = elapsed / duration;
        double play = Math.Floor(cycles);
        float withinPlay = (float)(cycles - play);
        bool backward = pingPong && ((long)play & 1L) == 1L;
        Apply(ref tween, slots, Easing.Evaluate(tween.Ease, backward ? 1f - withinPlay : withinPlay));
        return false;
    }

    /// <summary><paramref name="value"/> with the Euler angle of <paramref name="axis"/> (0..2) set to <paramref name="angle"/>.</summary>
    public static Vector3 WithAxis(Vector3 value, int axis, float angle)
    {
        switch (axis)
        {
            case 0:
                value.X = angle;
                break;
            case 1:
                value.Y = angle;
                break;
            default:
                value.Z = angle;
                break;
        }
        return value;
    }

    private static void Apply(ref RunningTween tween, TweenSlotPool slots, float share)
    {
        var target = tween.Target!;
        switch (tween.Kind)
        {
            case TweenKind.Scale:
                target.LocalScale = Interpolate(tween.From, tween.To, share);
                break;
            case TweenKind.LocalPosition:
                target.LocalPosition = Interpolate(tween.From, tween.To, share);
                break;
            case TweenKind.LocalEuler:
                target.LocalAngles = Interpolate(tween.From, tween.To, share);
                break;
            case TweenKind.LocalRotation:
                ref var rotation = ref slots[tween.Slot];
                target.LocalRotation = share == 1f ? rotation.ToRotation
                    : share == 0f ? rotation.FromRotation
                    : Quaternion.Slerp(rotation.FromRotation, rotation.ToRotation, share);
                break;
            case TweenKind.LocalPunchY:
                ref var punch = ref slots[tween.Slot];
                var position = target.LocalPosition;
                position.Y = share == 0f || share == 1f
                    ? tween.From.Y
                    : tween.From.Y + (punch.Amplitude * (1f - share) * MathF.Sin(2f * MathF.PI * punch.Oscillations * share));
                target.LocalPosition = position;
                break;
            case TweenKind.LocalPath:
                target.LocalPosition = share == 1f ? tween.To
                    : share == 0f ? tween.From
                    : ArcLengthTable.PointAt(tween.PathLengths, tween.From, tween.Control1, tween.Control2, tween.To, share);
                break;
        }
    }

    /// <summary>The angle equivalent to <paramref name="current"/> that lies within half a turn of <paramref name="target"/>.</summary>
    private static float NearestEquivalent(float current, float target) => target - MathHelpers.AngleDifference(current, target);

    private static float GetAxis(Vector3 value, int axis) => axis switch
    {
        0 => value.X,
        1 => value.Y,
        _ => value.Z,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Interpolate(Vector3 from, Vector3 to, float share)
    {
        if (share == 1f)
            return to;
        if (share == 0f)
            return from;
        return from + ((to - from) * share);
    }
}
