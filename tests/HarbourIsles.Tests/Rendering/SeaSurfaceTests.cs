/*
 * Checks how SeaSurface reads the sea and its shores out of a plain list of shapes. Find picks the
 * plane that serves as water and LevelOf gives its height, while FindShores fills a caller's array
 * with circles where cylinders cut a given water level. Item builds the shapes directly, so no
 * engine is involved.
 */
using System.Numerics;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class SeaSurfaceTests
{
    /// <summary>
    /// The order of the product matters: scale first, then tilt about X, then move, so the tilt
    /// does not swing the position round.
    /// </summary>
    private static ShapeDrawItem Item(ShapeKind shape, Vector3 scale, Vector3 position, float tiltDegrees = 0f) =>
        new(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position), Color.Blue);

    [Fact]
    public void The_sea_is_the_largest_level_plane_big_enough_to_be_one()
    {
        var items = new List<ShapeDrawItem>
        {
            Item(ShapeKind.Plane, new Vector3(10f, 1f, 10f), Vector3.Zero),
            Item(ShapeKind.Plane, new Vector3(300f, 1f, 300f), Vector3.Zero, tiltDegrees: 30f),
            Item(ShapeKind.Plane, new Vector3(90f, 1f, 90f), new Vector3(0f, -0.2f, 0f)),
            Item(ShapeKind.Box, new Vector3(500f, 1f, 500f), Vector3.Zero),
        };

        int sea = SeaSurface.Find(items);

        // The 10-unit plane is too small, the 300-unit one is tilted and the box is no plane,
        // which leaves index 2.
        Assert.Equal(2, sea);
        Assert.Equal(-0.2f, SeaSurface.LevelOf(items[sea]), 5);
        // Without the valid plane the answer is -1 and not the next best candidate, so callers
        // must test it before indexing.
        Assert.Equal(-1, SeaSurface.Find([items[0], items[1], items[3]]));
    }

    [Fact]
    public void Shores_are_the_upright_cylinders_standing_in_the_water_nearest_first_when_too_many()
    {
        var items = new List<ShapeDrawItem>
        {
            Item(ShapeKind.Cylinder, new Vector3(7f, 0.6f, 7f), new Vector3(-5f, 0.1f, 2f)),
            // Out of the water, under it, or lying on its side: no shore.
            Item(ShapeKind.Cylinder, new Vector3(2f, 0.6f, 2f), new Vector3(0f, 1.5f, 0f)),
            Item(ShapeKind.Cylinder, new Vector3(2f, 0.6f, 2f), new Vector3(0f, -2f, 0f)),
            Item(ShapeKind.Cylinder, new Vector3(2f, 4f, 2f), Vector3.Zero, tiltDegrees: 90f),
            Item(ShapeKind.Box, new Vector3(3f, 1f, 3f), Vector3.Zero),
            Item(ShapeKind.Cylinder, new Vector3(4f, 1f, 6f), new Vector3(30f, 0f, 0f)),
            Item(ShapeKind.Cylinder, new Vector3(2f, 1f, 2f), new Vector3(3f, 0f, 0f)),
        };
        var shores = new Vector3[4];

        Assert.Equal(3, SeaSurface.FindShores(items, 0f, Vector2.Zero, shores));
        // A shore is packed as X, Z and radius. The cylinder is 7 wide, which gives 3.5.
        Assert.Equal(new Vector3(-5f, 2f, 3.5f), shores[0]);
        // For an oval base of 4 by 6 the larger side counts: 6 / 2 = 3. With room for all three,
        // this far shore still comes before the nearer one at X = 3, as in the list.
        Assert.Equal(new Vector3(30f, 0f, 3f), shores[1]);

        var two = new Vector3[2];
        Assert.Equal(2, SeaSurface.FindShores(items, 0f, Vector2.Zero, two));
        Assert.Contains(new Vector3(3f, 0f, 1f), two);
        // With two slots, the shore 30 units from the given centre gives way to those about 5.4
        // and 3 units away.
        Assert.DoesNotContain(new Vector3(30f, 0f, 3f), two);
    }
}
