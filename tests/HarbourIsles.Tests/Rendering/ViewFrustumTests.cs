using System.Numerics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class ViewFrustumTests
{
    // From above and behind the origin, looking at it, like the game's camera (right-handed: it looks down −Z).
    private static readonly CameraView View = new(new Vector3(0f, 10f, 10f), Vector3.Zero, Vector3.Normalize(new Vector3(0f, 1f, -1f)), 60f, 0.3f, 200f, Color.Blue);

    [Theory]
    [InlineData(0f, 0f, 0f, 0.5f, true)] // what the camera looks at
    [InlineData(0f, 10f, 11f, 0.5f, false)] // behind the eye
    [InlineData(60f, 0f, 0f, 0.5f, false)] // far beside the screen
    [InlineData(60f, 0f, 0f, 55f, true)] // beside it, but big enough to reach in
    [InlineData(0f, 0f, -300f, 1f, false)] // beyond the far plane
    [InlineData(0f, 10f, 9.95f, 0.2f, true)] // crossing the near plane
    public void A_sphere_is_left_out_only_when_it_lies_wholly_outside(float x, float y, float z, float radius, bool seen)
    {
        var frustum = ViewFrustum.Of(View, 16f / 9f);

        Assert.Equal(seen, frustum.MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_scaled_and_moved_shape_is_judged_by_its_world_size()
    {
        var frustum = ViewFrustum.Of(View, 16f / 9f);
        var smallFarAway = Matrix4x4.CreateTranslation(60f, 0f, 0f);
        var stretched = Matrix4x4.CreateScale(1f, 1f, 120f) * Matrix4x4.CreateTranslation(60f, 0f, 0f);

        Assert.False(frustum.MaySee(smallFarAway, Vector3.Zero, 0.87f));
        Assert.True(frustum.MaySee(stretched, Vector3.Zero, 0.87f));
        Assert.True(frustum.MaySee(smallFarAway, new Vector3(-60f, 0f, 0f), 0.87f), "The local centre is moved by the matrix.");
    }
}
