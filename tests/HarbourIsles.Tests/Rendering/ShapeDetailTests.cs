using System.Numerics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class ShapeDetailTests
{
    private static readonly CameraView View = new(Vector3.Zero, new Vector3(0f, 0f, -1f), new Vector3(0f, 1f, 0f), 60f, 0.3f, 500f, Color.Blue);

    [Theory]
    [InlineData(ShapeKind.Cylinder, 20f, 10f, false)] // an island base up close
    [InlineData(ShapeKind.Cylinder, 0.3f, 10f, true)] // a post across the harbour
    [InlineData(ShapeKind.Sphere, 2f, 10f, false)] // a tree crown nearby
    [InlineData(ShapeKind.Sphere, 2f, 200f, true)] // the same crown far off
    [InlineData(ShapeKind.Box, 0.1f, 300f, false)] // boxes have one level only
    public void Round_shapes_covering_few_pixels_take_the_coarse_mesh(ShapeKind shape, float size, float distance, bool coarse)
    {
        var item = new ShapeDrawItem(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, 0f, -distance), Color.White);

        int slot = ShapeDetail.SlotFor(item, View.Position, ShapeDetail.PixelsPerUnit(View, 720));

        Assert.Equal((int)shape + (coarse ? ShapeDetail.CoarseSlotOffset : 0), slot);
    }
}
