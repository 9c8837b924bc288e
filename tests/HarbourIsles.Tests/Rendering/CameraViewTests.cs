/*
 * Turns engine cameras into the renderer's view and checks the result by sending known points
 * through the view matrix. In view space ahead is negative Z, right is positive X and up is
 * positive Y, so a mirrored axis shows as a wrong sign. The remaining tests cover a missing camera
 * and unusable lens values.
 */
using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;
using HarbourIsles.Engine.Mathematics;

namespace HarbourIsles.Tests.Rendering;

public class CameraViewTests
{
    [Fact]
    public void The_window_shows_what_the_engine_camera_sees_without_mirroring()
    {
        using var host = new HeadlessHost();
        var cameraObject = host.Engine.Objects.Create("Main Camera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 45f;
        camera.IsMain = true;
        cameraObject.Transform.Position = new Vector3(2f, 6f, -10f);
        cameraObject.Transform.LookAt(new Vector3(2f, 0f, 0f));

        var view = CameraView.From(host.Engine.Find.ViewCamera);
        var toView = view.ViewMatrix();
        // Engine points go through GlSpace.Point first, because the view matrix works in the
        // renderer's space.
        Vector3 Seen(Vector3 enginePoint) => Vector3.Transform(GlSpace.Point(enginePoint), toView);

        var transform = cameraObject.Transform;
        var ahead = transform.Position + (transform.Forward * 5f);
        // The point lies 5 units ahead, so Z should be -5; the bound of -4.99 leaves room for
        // rounding, as 0.99 does for the unit steps below.
        Assert.True(Seen(ahead).Z < -4.99f, "A point ahead of the camera must be in front of the view.");
        Assert.True(Seen(ahead + transform.Right).X > 0.99f, "The camera's right must be the screen's right.");
        Assert.True(Seen(ahead + transform.Up).Y > 0.99f, "The camera's up must be the screen's up.");
        Assert.Equal(45f, view.FieldOfView);
        Assert.Equal(camera.Background, view.Background);
    }

    [Fact]
    public void Without_a_camera_the_default_view_looks_at_the_origin()
    {
        var view = CameraView.From(null);

        var origin = Vector3.Transform(Vector3.Zero, view.ViewMatrix());
        Assert.True(MathF.Abs(origin.X) < 1e-4f && MathF.Abs(origin.Y) < 1e-4f && origin.Z < 0f);
    }

    [Theory]
    [InlineData(0f, 1000f, 0f)]
    [InlineData(-1f, -5f, 200f)]
    [InlineData(5f, 5f, float.NaN)]
    public void Unusable_clip_distances_and_fields_of_view_are_replaced(float near, float far, float fieldOfView)
    {
        // The cases are a zero near distance, a negative pair with far below near, and equal
        // distances with an angle that is not a number.
        var view = CameraView.FromEngine(Vector3.Zero, Vector3.UnitZ, Axes.Up, fieldOfView, near, far, Color.Black);

        Assert.True(view.NearClip > 0f);
        Assert.True(view.FarClip > view.NearClip);
        Assert.InRange(view.FieldOfView, 1f, 179f);
    }
}
