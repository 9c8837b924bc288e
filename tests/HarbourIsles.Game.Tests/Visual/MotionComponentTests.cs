/*
 * Checks components that move, turn or scale their object, by stepping a known number of frames
 * and comparing with values worked out by hand. Sixty frames make one second, and setting
 * TimeScale to zero tells components on game time from those on real time. The two assertion
 * helpers at the end compare positions and rotations within a tolerance, and the billboard tests
 * use the rotation helper too.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class MotionComponentTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Floater_bobs_one_unit_up_and_back_for_ever_on_game_time()
    {
        var buoy = _host.Engine.Objects.Create("Buoy");
        buoy.Transform.LocalPosition = new Vector3(2f, 1f, 3f);
        buoy.Add<Floater>();

        // One way takes 180 frames, or three seconds: height 1 rises to 2, falls back to 1, and
        // after 90 more frames passes 1.5 on the next rise.
        _host.StepFrames(180);
        AssertClose(new Vector3(2f, 2f, 3f), buoy.Transform.LocalPosition);
        _host.StepFrames(180);
        AssertClose(new Vector3(2f, 1f, 3f), buoy.Transform.LocalPosition);
        _host.StepFrames(90);
        AssertClose(new Vector3(2f, 1.5f, 3f), buoy.Transform.LocalPosition);

        _host.Engine.Time.TimeScale = 0f;
        _host.StepFrames(60);
        AssertClose(new Vector3(2f, 1.5f, 3f), buoy.Transform.LocalPosition);
    }

    [Fact]
    public void Floater_enabled_again_floats_from_where_it_is_then_with_a_single_loop()
    {
        var buoy = _host.Engine.Objects.Create("Buoy");
        var floater = buoy.Add<Floater>();
        _host.StepFrames(90);

        // Switched off halfway up, the floater must drop its old loop and start a new one from the
        // present height.
        floater.Enabled = false;
        floater.Enabled = true;
        _host.StepFrames(1);
        // Read one frame into the new loop, so it lies slightly off the true starting height;
        // hence the comparisons to only two decimals.
        float restart = buoy.Transform.LocalPosition.Y;
        _host.StepFrames(179);

        Assert.Equal(1, _host.Engine.Tweens.ActiveCount);
        Assert.Equal(restart + 1f, buoy.Transform.LocalPosition.Y, 2);
        _host.StepFrames(180);
        Assert.Equal(restart, buoy.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void Spinner_turns_a_quarter_turn_per_real_second_while_the_game_is_frozen()
    {
        var windmill = _host.Engine.Objects.Create("Windmill");
        windmill.AddConfigured<Spinner>(static spinner => spinner._vector = new Vector3(0f, 90f, 0f));
        _host.Engine.Time.TimeScale = 0f;

        _host.StepFrames(60);

        AssertSameRotation(Rotations.FromEuler(new Vector3(0f, 90f, 0f)), windmill.Transform.LocalRotation);
        _host.StepFrames(60);
        AssertSameRotation(Rotations.FromEuler(new Vector3(0f, 180f, 0f)), windmill.Transform.LocalRotation);
    }

    [Fact]
    public void PingPongBouncer_pulses_between_its_scale_and_1_3_times_it_on_real_time()
    {
        var pickup = _host.Engine.Objects.Create("Pickup");
        pickup.Transform.LocalScale = new Vector3(2f);
        pickup.Add<PingPongBouncer>();
        _host.Engine.Time.TimeScale = 0f;

        _host.StepFrames(60);
        // The starting scale of 2 times 1.3 gives 2.6, reached after 60 frames; the next 60 lead
        // back.
        Assert.Equal(2.6f, pickup.Transform.LocalScale.X, 3);
        _host.StepFrames(60);
        Assert.Equal(2f, pickup.Transform.LocalScale.X, 3);
        _host.StepFrames(60);
        Assert.Equal(2.6f, pickup.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void OnEnableBouncer_bounces_its_object_each_time_it_is_enabled()
    {
        var button = _host.Engine.Objects.Create("Button");
        button.Add<OnEnableBouncer>();

        for (int enable = 0; enable < 3; enable++)
        {
            // The bounce peaks after 24 frames and ends after 42. Each later round begins with
            // Activate, so the same timing must hold for every enabling.
            _host.StepFrames(24);
            Assert.Equal(1.3f, button.Transform.LocalScale.X, 4);
            _host.StepFrames(18);
            Assert.Equal(Vector3.One, button.Transform.LocalScale);
            button.Deactivate();
            _host.StepFrames(5);
            button.Activate();
        }
    }

    /// <summary>
    /// The remaining share is 1 minus damp, with damp held between 0 and 1: 0.2 leaves 0.8, 1.5
    /// leaves nothing and -0.5 leaves the whole way. NaN counts as no movement.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.8f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void UnparentAndFollow_covers_its_damp_share_of_the_way_each_physics_step(float damp, float remainingShare)
    {
        var ship = _host.Engine.Objects.Create("Ship");
        ship.Transform.Position = new Vector3(10f, 0f, 0f);
        ship.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 90f, 0f));
        var wake = _host.Engine.Objects.CreateChild(ship, "Wake");
        wake.Transform.LocalPosition = new Vector3(0f, 2f, -1f);
        var follow = wake.AddConfigured<UnparentAndFollow>(follow => follow.damp = damp);

        Assert.Null(wake.Transform.Parent);
        Assert.Same(ship.Transform, follow.target);
        // The offset is the local position from before the object left its parent.
        Assert.Equal(new Vector3(0f, 2f, -1f), follow.offset);
        var start = wake.Transform.Position;
        // The ship's yaw of 90 turns local -Z into world -X, so (0, 2, -1) lands at (9, 2, 0).
        AssertClose(new Vector3(9f, 2f, 0f), start);

        ship.Transform.Position = new Vector3(20f, 0f, 0f);
        // The goal adds the offset unturned, (20, 0, 0) plus (0, 2, -1), although the ship still
        // has its yaw.
        var goal = new Vector3(20f, 2f, -1f);
        var positions = new List<Vector3>();
        _host.Engine.PhysicsStepped += () => positions.Add(wake.Transform.Position);
        _host.StepFrames(10);

        // Without enough recorded steps the loop below would check little or nothing.
        Assert.True(positions.Count >= 5);
        var before = start;
        foreach (var position in positions)
        {
            // With damp 0.2 the first step leads from (9, 2, 0) to (11.2, 2, -0.2), and each step
            // then starts from the previous result.
            AssertClose(goal + ((before - goal) * remainingShare), position);
            before = position;
        }
    }

    [Fact]
    public void UnparentAndFollow_without_a_parent_says_so_and_stays_put()
    {
        var wake = _host.Engine.Objects.Create("Wake");
        wake.Transform.Position = new Vector3(1f, 2f, 3f);
        wake.Add<UnparentAndFollow>();

        _host.StepFrames(10);

        Assert.True(_host.Log.Contains("UnparentAndFollow on 'Wake' has no parent to follow; it stays where it is."));
        Assert.Equal(new Vector3(1f, 2f, 3f), wake.Transform.Position);
    }

    [Fact]
    public void LookAtCenter_faces_its_point_with_world_up_when_created()
    {
        var parent = _host.Engine.Objects.Create("Ring");
        // The tilted parent makes its own up differ from world up, so the last check can tell them
        // apart.
        parent.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 0f, 40f));
        var tower = _host.Engine.Objects.CreateChild(parent, "Tower");
        tower.Transform.Position = new Vector3(5f, 0f, 5f);
        tower.AddConfigured<LookAtCenter>(static look => look._center = new Vector3(10f, 0f, 10f));

        AssertClose(Vector3.Normalize(new Vector3(1f, 0f, 1f)), tower.Transform.Forward);
        AssertClose(Axes.Up, tower.Transform.Up);
    }

    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. The
    /// limit allows a difference of about half a degree.
    /// </summary>
    internal static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");
    }
}
