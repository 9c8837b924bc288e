/*
 * Checks where the follow camera stands and looks, frame by frame, for a target that moves,
 * disappears or competes with a camera path. Each test builds its own host, places a player and a
 * camera, then compares the camera with a position worked out by hand as target plus offset. Time
 * is frozen in two of the tests to show that the easing runs on real time. The last test hands the
 * camera from a CameraPath to CameraFollow and measures the way back to the follow position.
 */
using System.Numerics;
using HarbourIsles.Engine.Cameras;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class CameraFollowTests
{
    [Fact]
    public void Starts_on_the_target_then_eases_after_it_on_real_time_with_a_fixed_yaw()
    {
        using var host = new GameTestHost();
        var engine = host.Engine;
        var player = engine.Objects.Create("Player");
        player.Transform.Position = new Vector3(2f, 0f, 3f);
        var camera = engine.Objects.Create("Main Camera");
        camera.Add<Camera>();
        var follow = camera.Add<CameraFollow>();
        follow.Target = player.Transform;
        host.StepFrames(1);

        // With the settings left as they are, the offset is (0, 14, -11), so the target at (2, 0,
        // 3) gives (2, 14, -8). Exact equality shows that the first frame places the camera
        // without easing.
        Assert.Equal(new Vector3(2f, 14f, -8f), camera.Transform.Position);
        var rotation = camera.Transform.Rotation;
        // Looking at the target from straight behind: no yaw, so "up" on the stick is away from the camera.
        Assert.Equal(0f, camera.Transform.WorldAngles.Y, 3);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0f, -14f, 11f)), camera.Transform.Forward) < 1e-4f);

        // Frozen game time, as before a level starts: the camera still follows.
        engine.Time.TimeScale = 0f;
        player.Transform.Position = new Vector3(12f, 0f, -7f);
        host.StepFrames(1);
        var wanted = new Vector3(12f, 14f, -18f);
        float afterOne = Vector3.Distance(camera.Transform.Position, wanted);
        // The target moved by (10, 0, -10), so the camera starts about 14.142 away from its new
        // place. The upper bound of 14.14 demands some movement within one frame, the lower bound
        // forbids a jump to the goal.
        Assert.InRange(afterOne, 0.01f, 10f * 1.415f - 0.01f);
        host.StepSeconds(2f);
        Assert.True(Vector3.Distance(camera.Transform.Position, wanted) < 0.01f);
        // The offset has no sideways part and the view does not swing towards the target while the
        // camera lags behind, so the rotation matches the one from the first frame.
        Assert.True(Quaternion.Dot(rotation, camera.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Without_smoothing_it_stays_exactly_on_the_target_and_a_destroyed_target_leaves_it_in_place()
    {
        using var host = new GameTestHost();
        var engine = host.Engine;
        var player = engine.Objects.Create("Player");
        var camera = engine.Objects.Create("Main Camera");
        // The yaw is set before the component is added, so that the later check can tell a kept
        // yaw of 30 from one reset to zero.
        camera.Transform.WorldAngles = new Vector3(0f, 30f, 0f);
        var follow = camera.Add<CameraFollow>();
        follow.Target = player.Transform;
        follow.Smoothing = 0f;
        follow.LookAtTarget = false;
        follow.Pitch = 40f;
        follow.Offset = new Vector3(0f, 10f, -10f);
        host.StepFrames(1);

        player.Transform.Position = new Vector3(5f, 0f, 5f);
        host.StepFrames(1);
        // Player (5, 0, 5) plus offset (0, 10, -10). The offset is applied along the world axes:
        // the camera's yaw of 30 does not turn it.
        Assert.Equal(new Vector3(5f, 10f, -5f), camera.Transform.Position);
        // Its own yaw is kept, the pitch is the configured one.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(new Vector3(40f, 30f, 0f)), camera.Transform.Rotation) > 0.9999f);

        engine.Objects.Destroy(player);
        host.StepFrames(2);
        Assert.Equal(new Vector3(5f, 10f, -5f), camera.Transform.Position);
    }

    /// <summary>
    /// The two cases create the path before or after the camera, so the result must not depend on
    /// which component runs first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_a_camera_path_flies_the_camera_it_waits_then_eases_and_turns_over_from_where_the_flight_left_it(bool pathFirst)
    {
        using var host = new GameTestHost();
        var engine = host.Engine;
        engine.Time.TimeScale = 0f;
        var player = engine.Objects.Create("Player");
        var start = new CameraPathPoint(new Vector3(-30f, 25f, -30f), Vector3.Zero);
        var end = new CameraPathPoint(new Vector3(20f, 10f, -5f), new Vector3(25f, 0f, 0f));
        var wanted = new Vector3(0f, 14f, -11f);
        CameraPath? path = null;
        if (pathFirst)
            path = AddPath(engine, start, end);
        var camera = engine.Objects.Create("Main Camera");
        camera.AddConfigured<Camera>(static lens => lens.IsMain = true);
        var follow = camera.AddConfigured<CameraFollow>(follow => follow.Target = player.Transform);
        path ??= AddPath(engine, start, end);

        // Whichever first run came first, the first frame shows the flight, not the follow position.
        host.StepFrames(1);
        Assert.True(Vector3.Distance(start.Position, camera.Transform.Position) < 0.1f);
        host.StepSeconds(1f);
        Assert.True(path.IsPlaying);
        Assert.True(Vector3.Distance(wanted, camera.Transform.Position) > 5f);
        // NaN equals no position, so the comparison with the end point fails if Stopped is never
        // raised.
        var left = new Vector3(float.NaN);
        var leftRotation = Quaternion.Identity;
        // The pose is taken inside the event because the follow component already moves the camera
        // in the frame the flight ends; read after StepUntil, it would no longer be the end point.
        path.Stopped += () => (left, leftRotation) = (camera.Transform.Position, camera.Transform.Rotation);
        host.StepUntil(() => !path.IsPlaying);
        Assert.Equal(end.Position, left);

        // No jump, position or view: from the frame the flight ends, each frame covers a share of the way back, as the easing does.
        var view = follow.ViewRotation;
        float distance = Vector3.Distance(wanted, left);
        float turn = MathF.Abs(Quaternion.Dot(view, leftRotation));
        // The first pass checks before it steps, so it covers the very frame in which the flight
        // ended. The distance starts at about 21.26, so that frame must leave between about 17.0
        // and 21.05. The dot product rises towards 1 as the view turns back, hence the opposite
        // comparison.
        for (int frame = 0; frame < 2; frame++)
        {
            float nextDistance = Vector3.Distance(wanted, camera.Transform.Position);
            Assert.InRange(nextDistance, distance * 0.8f, distance * 0.99f);
            float nextTurn = MathF.Abs(Quaternion.Dot(view, camera.Transform.Rotation));
            Assert.True(nextTurn > turn && nextTurn < 0.9999f, $"{turn} then {nextTurn}");
            (distance, turn) = (nextDistance, nextTurn);
            host.StepFrames(1);
        }
        host.StepSeconds(3f);
        Assert.True(Vector3.Distance(wanted, camera.Transform.Position) < 0.01f);
        Assert.True(MathF.Abs(Quaternion.Dot(view, camera.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// Configures the points and the duration before the path first runs. Two seconds leave the
    /// flight still going at the check after one second.
    /// </summary>
    private static CameraPath AddPath(HarbourIsles.Engine.GameEngine engine, CameraPathPoint start, CameraPathPoint end) =>
        engine.Objects.Create("Intro").AddConfigured<CameraPath>(path =>
        {
            path.Points = [start, end];
            path.Duration = 2f;
        });
}
