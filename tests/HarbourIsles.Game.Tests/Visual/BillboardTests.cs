/*
 * Checks how billboards take their rotation from the main camera. The constructor puts a rotated
 * main camera into a fresh host, and xUnit builds a new instance of the class for each test case,
 * so a test may turn or destroy that camera without touching the others. Billboard tests go
 * through MakeBoard and compare the stored and the actual rotation, with and without a turning
 * parent. BillboardUpdater tests add the component to a plain object and step frames, because its
 * turning is checked frame by frame.
 */
using System.Numerics;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Visual;
using static HarbourIsles.Game.Tests.Visual.MotionComponentTests;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class BillboardTests : IDisposable
{
    /// <summary>
    /// The two sets differ on all three axes, so taking an angle from the wrong source on any axis
    /// changes the expected rotation.
    /// </summary>
    private static readonly Vector3 CameraAngles = new(30f, 45f, 10f);
    private static readonly Vector3 OwnAngles = new(20f, 300f, 5f);

    private readonly GameTestHost _host = new();
    private readonly SceneObject _camera;

    public BillboardTests()
    {
        _camera = _host.Engine.Objects.Create("Main Camera");
        _camera.Add<Camera>().IsMain = true;
        _camera.Transform.Rotation = Rotations.FromEuler(CameraAngles);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    [InlineData(true, true, true)]
    public void Billboard_takes_the_chosen_angles_from_the_camera_and_keeps_its_own_for_the_others(bool x, bool y, bool z)
    {
        // No frame is stepped before the checks, so the rotation and the camera reference must
        // already be set when MakeBoard returns.
        var board = MakeBoard(x, y, z, update: false, parent: null);

        var expected = Rotations.FromEuler(new Vector3(
            x ? CameraAngles.X : OwnAngles.X,
            y ? CameraAngles.Y : OwnAngles.Y,
            z ? CameraAngles.Z : OwnAngles.Z));
        AssertSameRotation(expected, board.rotation);
        AssertSameRotation(expected, board.Transform.Rotation);
        Assert.Same(_camera.Transform, board.cam);
    }

    [Fact]
    public void Billboard_with_update_holds_its_world_rotation_however_its_parent_turns()
    {
        var boat = _host.Engine.Objects.Create("Boat");
        var board = MakeBoard(x: true, y: true, z: false, update: true, parent: boat);
        var held = board.rotation;

        boat.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 70f, 15f));
        _host.StepFrames(1);

        AssertSameRotation(held, board.Transform.Rotation);
    }

    [Fact]
    public void Billboard_without_update_turns_with_its_parent_until_it_is_enabled_again()
    {
        var boat = _host.Engine.Objects.Create("Boat");
        var board = MakeBoard(x: true, y: true, z: false, update: false, parent: boat);
        var held = board.rotation;

        boat.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 70f, 15f));
        _host.StepFrames(1);
        // The absolute dot product is the cosine of half the angle between two rotations, so below
        // 0.99 means more than about 16 degrees apart: the board really turned with the boat.
        Assert.True(MathF.Abs(Quaternion.Dot(held, board.Transform.Rotation)) < 0.99f);

        // Enabling again makes the board take its angles afresh; the camera has not moved, so the
        // result equals the held rotation although the boat is still turned.
        board.SceneObject.Deactivate();
        board.SceneObject.Activate();
        AssertSameRotation(held, board.Transform.Rotation);
    }

    [Fact]
    public void Billboard_in_a_scene_without_camera_says_so_and_keeps_its_own_rotation()
    {
        _host.Engine.Objects.Destroy(_camera);
        _host.StepFrames(1);

        var board = MakeBoard(x: true, y: true, z: true, update: true, parent: null);
        _host.StepFrames(1);

        Assert.True(_host.Log.Contains("Billboard on 'Board' found no main camera; it keeps its own rotation."));
        Assert.Null(board.cam);
        AssertSameRotation(Rotations.FromEuler(OwnAngles), board.Transform.Rotation);
    }

    [Fact]
    public void BillboardUpdater_turns_with_the_camera_every_frame()
    {
        var label = _host.Engine.Objects.Create("Label");
        label.Add<BillboardUpdater>();

        _host.StepFrames(1);
        AssertSameRotation(_camera.Transform.Rotation, label.Transform.Rotation);

        // A second, different camera rotation shows that the label keeps following and did not
        // just copy the camera once.
        _camera.Transform.Rotation = Rotations.FromEuler(new Vector3(50f, 200f, 0f));
        _host.StepFrames(1);
        AssertSameRotation(_camera.Transform.Rotation, label.Transform.Rotation);
    }

    [Fact]
    public void BillboardUpdater_without_camera_says_so_and_stays_as_it_is()
    {
        _host.Engine.Objects.Destroy(_camera);
        _host.StepFrames(1);
        var label = _host.Engine.Objects.Create("Label");
        label.Transform.Rotation = Rotations.FromEuler(OwnAngles);
        label.Add<BillboardUpdater>();

        // Several frames are stepped, so a turn that came only after the first frame would show
        // too.
        _host.StepFrames(3);

        Assert.True(_host.Log.Contains("BillboardUpdater on 'Label' found no main camera; it does not turn."));
        AssertSameRotation(Rotations.FromEuler(OwnAngles), label.Transform.Rotation);
    }

    /// <summary>
    /// Sets the board's own angles before the component is added, because Billboard reads them
    /// while it is being added. The flags go in through the configuring callback for the same
    /// reason: set afterwards, they would come too late for the first calculation.
    /// </summary>
    private Billboard MakeBoard(bool x, bool y, bool z, bool update, SceneObject? parent)
    {
        var board = parent is null ? _host.Engine.Objects.Create("Board") : _host.Engine.Objects.CreateChild(parent, "Board");
        board.Transform.Rotation = Rotations.FromEuler(OwnAngles);
        return board.AddConfigured<Billboard>(billboard =>
        {
            billboard.x = x;
            billboard.y = y;
            billboard.z = z;
            billboard.update = update;
        });
    }
}
