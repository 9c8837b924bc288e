/*
 * Drives tweens on real scene objects through a headless host, one frame or a stretch of time at a
 * time, and inspects the transforms. Trace and the curve helpers turn the motion into numbers that
 * can be compared: swing peaks, step lengths and curve length. One test measures memory instead,
 * repeating the same round of tweens until reused storage has settled. Frames last a sixtieth of a
 * second, which ties frame counts to tween durations.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Tweens;

namespace HarbourIsles.Engine.Tests.Tweens;

/// <summary>The shapes of motion: punch, Bézier path and rotations, and the steady-state cost of tweening.</summary>
public sealed class TweenMotionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _box;

    public TweenMotionTests()
    {
        _box = Engine.Objects.Create("box");
    }

    public void Dispose() => _host.Dispose();

    private GameEngine Engine => _host.Engine;

    private TweenSystem Tweens => Engine.Tweens;

    private Transform Box => _box.Transform;

    [Theory]
    [InlineData(-0.4f)]
    [InlineData(0.4f)]
    public void A_punch_swings_toward_its_amplitude_stays_within_it_shrinks_and_returns_exactly_to_rest(float amplitude)
    {
        Box.LocalPosition = new Vector3(1f, 2f, 3f);
        // This tween runs at the same time and holds Y at 2 while X travels from 1 to 5, so the
        // punch has to add to it without either one overwriting the other.
        Tweens.MoveLocalTo(Box, new Vector3(5f, 2f, 3f), 2f);
        Tweens.PunchLocalY(Box, amplitude, 2f);

        // The resting height 2 is subtracted and the sign of the amplitude multiplied in, so the
        // first swing is positive in both cases. 120 frames cover the full two seconds.
        var offsets = Trace(frames: 120, () => (Box.LocalPosition.Y - 2f) * MathF.Sign(amplitude));

        Assert.True(offsets[0] > 0f, "the first move goes the way of the amplitude");
        Assert.All(offsets, offset => Assert.True(MathF.Abs(offset) <= MathF.Abs(amplitude) + 1e-5f, $"strayed {offset}"));
        Assert.True(offsets.Max() > 0.3f);
        var swings = SwingPeaks(offsets);
        Assert.True(swings.Count >= 4, $"only {swings.Count} swings");
        for (int i = 1; i < swings.Count; i++)
            Assert.True(swings[i] < swings[i - 1], $"swing {i} did not shrink");
        // Compared exactly: any remainder of the punch left in Y would fail here.
        Assert.Equal(new Vector3(5f, 2f, 3f), Box.LocalPosition);
    }

    [Fact]
    public void A_path_tween_crosses_a_lopsided_curve_at_even_speed_and_ends_on_its_last_point()
    {
        // The first two points lie only 0.2 apart and the others far away, so the plain curve
        // starts slowly and then speeds up.
        Vector3 p0 = Vector3.Zero, p1 = new(0.2f, 0f, 0f), p2 = new(10f, 8f, 0f), p3 = new(10f, 0f, 2f);
        var parent = Engine.Objects.Create("parent").Transform;
        // The moved and turned parent makes local and world positions differ, which would expose a
        // tween that mixed them up.
        parent.LocalPosition = new Vector3(100f, 0f, 0f);
        parent.LocalRotation = Rotations.FromEuler(new Vector3(0f, 90f, 0f));
        // Without keeping the world position the box stays at local zero, which is p0. The tween
        // is given only the other three points and starts from where the box is.
        Box.SetParent(parent, keepWorldPosition: false);

        // Equal steps of the curve parameter differ in length by far more than the tolerance below.
        Assert.True(StepLengthSpread(p => CubicBezier.Point(p0, p1, p2, p3, p)) > 2f);

        Tweens.MoveLocalAlongPath(Box, p1, p2, p3, 1f);
        // The starting position is included, so 60 frames give 61 positions and 60 steps.
        var positions = new List<Vector3> { Box.LocalPosition };
        for (int i = 0; i < 60; i++)
        {
            _host.StepFrames(1);
            positions.Add(Box.LocalPosition);
        }

        var steps = new List<float>();
        for (int i = 1; i < positions.Count; i++)
            steps.Add(Vector3.Distance(positions[i - 1], positions[i]));
        float mean = steps.Average();
        // Even speed means each step stays within two percent of the mean.
        Assert.All(steps, step => Assert.InRange(step, mean * 0.98f, mean * 1.02f));
        // Even steps alone could come from a straight line; the total length shows that the curve
        // itself was followed.
        Assert.Equal(CurveLength(p0, p1, p2, p3), steps.Sum(), 1);
        Assert.Equal(p3, Box.LocalPosition);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Each_kind_of_tween_lands_on_its_end_value()
    {
        var euler = Engine.Objects.Create("euler").Transform;
        var lid = Engine.Objects.Create("lid").Transform;
        var turned = Engine.Objects.Create("turned").Transform;
        // The lid starts with a turn about Y, which the tween about X must leave alone.
        lid.LocalAngles = new Vector3(0f, 90f, 0f);
        var rotation = Quaternion.Normalize(Rotations.FromEuler(new Vector3(10f, 120f, 30f)));

        Tweens.RotateLocalTo(euler, new Vector3(30f, 200f, -40f), 0.5f).Eased(EaseType.OutBack);
        Tweens.RotateLocalAxisTo(lid, EulerAxis.X, 45f, 0.5f).Eased(EaseType.InOutSine);
        Tweens.RotateLocalTo(turned, rotation, 0.5f).Eased(EaseType.InCubic);
        Tweens.ScaleTo(Box, Vector3.Zero, 0.5f).Eased(EaseType.InCubic);

        _host.StepSeconds(0.5f);

        // The target of -40 degrees is the same angle as 320.
        AssertAngles(new Vector3(30f, 200f, 320f), euler.LocalAngles);
        AssertAngles(new Vector3(45f, 90f, 0f), lid.LocalAngles);
        // A quaternion and its negative describe the same rotation, so only the size of the dot
        // product counts.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, turned.LocalRotation)) > 0.999999f);
        Assert.Equal(Vector3.Zero, Box.LocalScale);
    }

    [Fact]
    public void An_euler_tween_turns_each_angle_the_short_way_round()
    {
        // From 0 to 270 the short way is 90 degrees backwards, so halfway stands at -45, which is
        // 315. The long way would be at 135.
        Tweens.RotateLocalTo(Box, new Vector3(0f, 270f, 0f), 1f);

        _host.StepSeconds(0.5f);

        AssertAngles(new Vector3(0f, 315f, 0f), Box.LocalAngles);
    }

    [Fact]
    public void Starting_running_and_completing_tweens_in_steady_state_allocates_nothing()
    {
        var targets = new Transform[40];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = Engine.Objects.Create("target").Transform;
        int completions = 0;
        // Both delegates are created once, outside the round, so that their own allocation is not
        // measured.
        Action completed = () => completions++;
        Action<SceneObject> arrived = _ => completions++;

        void Round()
        {
            foreach (var target in targets)
            {
                // Clears anything still running on the target, so each round starts from the same
                // state.
                Tweens.CancelAll(target);
                Tweens.ScaleTo(target, new Vector3(1.3f), 0.3f).Eased(EaseType.InOutSine).OnRealTime().WhenDone(completed);
                Tweens.ScaleTo(target, Vector3.One, 0.2f).Delayed(0.3f).OnRealTime();
                Tweens.MoveLocalAlongPath(target, new Vector3(-3f, 5f, 0f), new Vector3(3f, 4f, 0f), Vector3.UnitZ, 0.5f).WhenDone(arrived);
                Tweens.PunchLocalY(target, -0.4f, 0.5f);
                Tweens.RotateLocalAxisTo(target, EulerAxis.Z, 10f, 0.2f).Looped(2, TweenLoopStyle.PingPong);
                Tweens.RotateLocalTo(target, Quaternion.Identity, 0.1f);
                Tweens.MoveLocalTo(target, Vector3.UnitX, 0.4f).Eased(EaseType.OutBounce);
            }
            // Forty frames are about 0.67 seconds, longer than the slowest chain of 0.3 delay plus
            // 0.2, so the tweens of a round finish within it.
            _host.StepFrames(40);
        }

        // Two unmeasured rounds let reused storage grow to its working size and get the code
        // compiled first.
        Round();
        Round();
        // An allocation of the steady state comes back in every measurement; a one-off count seen
        // only under heavy parallel load does not, so the cleanest of three measurements is the figure.
        long allocated = long.MaxValue;
        // Stops at the first measurement of zero, so the number of rounds run can differ between
        // test runs.
        for (int measurement = 0; measurement < 3 && allocated != 0; measurement++)
        {
            // Counts this thread only, so tests running on others do not disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            Round();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        // Two callbacks on 40 targets make 80 completions a round. At least four rounds have run,
        // hence 320 or more, and further measurements add whole rounds, hence a multiple of 80.
        Assert.True(completions >= 4 * 2 * targets.Length && completions % (2 * targets.Length) == 0, $"{completions} completions.");
        Assert.Equal(0, Tweens.ActiveCount);
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        // Compares by angular difference, so -40 and 320 count as equal.
        Assert.True(
            MathF.Abs(MathHelpers.AngleDifference(expected.X, actual.X)) < 0.01f
            && MathF.Abs(MathHelpers.AngleDifference(expected.Y, actual.Y)) < 0.01f
            && MathF.Abs(MathHelpers.AngleDifference(expected.Z, actual.Z)) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    /// <summary>The largest |offset| of each run between crossings of the rest value.</summary>
    private static List<float> SwingPeaks(List<float> offsets)
    {
        // A peak is stored when the sign flips, so the last run, which no crossing closes, is not
        // in the list. The offsets 0.1, 0.3, -0.2, 0.1 give the peaks 0.3 and 0.2.
        var peaks = new List<float>();
        float peak = 0f;
        int sign = 0;
        foreach (float offset in offsets)
        {
            int s = MathF.Sign(offset);
            // A zero has no side: it neither ends a swing nor starts one.
            if (s == 0)
                continue;
            if (s != sign && sign != 0)
            {
                peaks.Add(peak);
                peak = 0f;
            }
            sign = s;
            peak = MathF.Max(peak, MathF.Abs(offset));
        }
        return peaks;
    }

    /// <summary>
    /// Longest step divided by shortest over 60 equal steps of the parameter; 1 would mean even
    /// speed.
    /// </summary>
    private static float StepLengthSpread(Func<float, Vector3> curve)
    {
        float shortest = float.MaxValue, longest = 0f;
        for (int i = 0; i < 60; i++)
        {
            float length = Vector3.Distance(curve(i / 60f), curve((i + 1) / 60f));
            shortest = MathF.Min(shortest, length);
            longest = MathF.Max(longest, length);
        }
        return longest / shortest;
    }

    private static float CurveLength(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        // Adds up 10,000 short chords, in double so that the many small additions do not gather
        // rounding error.
        double length = 0;
        var previous = p0;
        for (int i = 1; i <= 10_000; i++)
        {
            var point = CubicBezier.Point(p0, p1, p2, p3, i / 10_000f);
            length += Vector3.Distance(previous, point);
            previous = point;
        }
        return (float)length;
    }

    /// <summary>Steps frame by frame and records a value after each; index i is after frame i + 1.</summary>
    private List<float> Trace(int frames, Func<float> read)
    {
        var values = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            // The step comes before the read, so the starting value is not recorded.
            _host.StepFrames(1);
            values.Add(read());
        }
        return values;
    }
}
