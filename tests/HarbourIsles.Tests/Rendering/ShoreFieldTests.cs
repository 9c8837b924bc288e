/*
 * Checks ShoreField, which turns shore circles into a picture of distances to the nearest shore.
 * TakeShores does the work and raises Version when it rebuilds; Origin, Size, Width, Height and
 * DistanceAt then describe the result. Shores are given as X, Z and radius, and stored distances
 * are held between -1 and 3.
 */
using System.Numerics;
using HarbourIsles.Rendering;

namespace HarbourIsles.Tests.Rendering;

public class ShoreFieldTests
{
    // Half a texel of the finest picture plus one step of the stored distance.
    private const float Precision = 0.0625f + (1f / 64f);

    /// <summary>
    /// Scales a world point to a texel index. Origin.Y and Size.Y run along world Z, and the point
    /// must lie inside the picture.
    /// </summary>
    private static float DistanceAtPoint(ShoreField field, float x, float z)
    {
        int tx = (int)((x - field.Origin.X) / field.Size.X * field.Width);
        int tz = (int)((z - field.Origin.Y) / field.Size.Y * field.Height);
        return field.DistanceAt(tx, tz);
    }

    [Fact]
    public void Each_point_holds_its_distance_to_the_nearest_shore_within_the_range_the_sea_uses()
    {
        var field = new ShoreField();
        field.TakeShores([new Vector3(0f, 0f, 4f), new Vector3(10f, 2f, 1f)]);

        Assert.Equal(-1f, DistanceAtPoint(field, 0f, 0f), Precision); // deep inside an island: stored as the nearest value
        Assert.Equal(0f, DistanceAtPoint(field, 4f, 0f), Precision); // on the shore line
        Assert.Equal(1f, DistanceAtPoint(field, 0f, -5f), Precision);
        // The small island gives 3.5 - 2 - 1 = 0.5, the large one about 10.6 - 4 = 6.6, and the
        // smaller value wins.
        Assert.Equal(0.5f, DistanceAtPoint(field, 10f, 3.5f), Precision); // the small island is nearer here
        // The nearer shore is about 4.5 units away, which is cut to the upper limit of 3.
        Assert.Equal(3f, DistanceAtPoint(field, 6f, 6f), Precision); // open water
    }

    [Fact]
    public void The_edge_of_the_picture_is_open_water_so_the_sea_beyond_it_is_too()
    {
        var field = new ShoreField();
        field.TakeShores([new Vector3(-20f, 5f, 3f), new Vector3(15f, -8f, 6f)]);

        for (int x = 0; x < field.Width; x++)
        {
            Assert.Equal(3f, field.DistanceAt(x, 0), 3);
            Assert.Equal(3f, field.DistanceAt(x, field.Height - 1), 3);
        }
        for (int z = 0; z < field.Height; z++)
        {
            Assert.Equal(3f, field.DistanceAt(0, z), 3);
            Assert.Equal(3f, field.DistanceAt(field.Width - 1, z), 3);
        }
    }

    [Fact]
    public void The_picture_is_worked_out_again_only_when_the_shores_change()
    {
        var field = new ShoreField();
        field.TakeShores([new Vector3(0f, 0f, 4f)]);
        int built = field.Version;

        // A shift of 0.01 is too small to count as a change, so the version must stand still.
        field.TakeShores([new Vector3(0.01f, 0f, 4f)]);
        Assert.Equal(built, field.Version);

        field.TakeShores([new Vector3(0.5f, 0f, 4f)]);
        Assert.Equal(built + 1, field.Version);

        field.TakeShores([new Vector3(0.5f, 0f, 4f), new Vector3(9f, 9f, 1f)]);
        Assert.Equal(built + 2, field.Version);

        field.TakeShores([]);
        Assert.Equal(built + 3, field.Version);
        // No shores still leave a valid picture of one texel, holding open water, so readers need
        // no special case.
        Assert.Equal((1, 1), (field.Width, field.Height));
        Assert.Equal(3f, field.DistanceAt(0, 0), 3);
    }

    [Fact]
    public void A_wide_harbour_keeps_the_picture_within_its_largest_size()
    {
        var field = new ShoreField();
        // The shores lie 800 units apart on both axes. At the finest texel of 0.125 that would
        // take 6400 texels a side, so the texels have to grow.
        field.TakeShores([new Vector3(-400f, -400f, 2f), new Vector3(400f, 400f, 2f)]);

        Assert.InRange(field.Width, 1, 1024);
        Assert.InRange(field.Height, 1, 1024);
        Assert.Equal(field.Width * field.Height, field.Pixels.Length);
    }
}
