/*
 * Checks how a grid component turns a slot number into a local position and when it lays its
 * children out. The tests call Add and OnRemove directly, or switch Enabled, then compare children
 * with GridPosition. The count in CurrentCapacity is separate from the number of children, so a
 * test can lower one and leave the other alone.
 */
using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;

namespace HarbourIsles.Game.Tests.Items;

public sealed class GridLayout3DTests : IDisposable
{
    private readonly StackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private GridLayout3D Grid(int columns, int rows, float size = 1.5f)
    {
        return _scene.Engine.Objects.Create("pile").AddConfigured<GridLayout3D>(grid =>
        {
            grid._columns = columns;
            grid._rows = rows;
            grid._size = size;
        });
    }

    /// <summary>
    /// Starts the child at (9, 9, 9), which is no slot of the grids used here, so a layout that did
    /// not run shows up.
    /// </summary>
    private SceneObject Child(GridLayout3D grid, string name)
    {
        var child = _scene.Engine.Objects.CreateChild(grid.SceneObject, name);
        child.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        return child;
    }

    /// <summary>
    /// With 2 columns, 3 rows and size 1.5, slot 5 is column 5 / 3 = 1 and row 5 % 3 = 2, centred
    /// to x = 0.5 * 1.5 and z = 1 * 1.5. Slot 6 opens the next layer. Zero columns and rows act as
    /// one each.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0, -0.75f, 0f, -1.5f)]
    [InlineData(2, 3, 1, -0.75f, 0f, 0f)]
    [InlineData(2, 3, 2, -0.75f, 0f, 1.5f)]
    [InlineData(2, 3, 3, 0.75f, 0f, -1.5f)]
    [InlineData(2, 3, 5, 0.75f, 0f, 1.5f)]
    [InlineData(2, 3, 6, -0.75f, 1.5f, -1.5f)]
    [InlineData(1, 1, 0, 0f, 0f, 0f)]
    [InlineData(1, 1, 4, 0f, 6f, 0f)]
    [InlineData(0, 0, 2, 0f, 3f, 0f)]
    public void Slots_fill_a_row_then_the_rows_of_a_layer_then_rise(int columns, int rows, int slot, float x, float y, float z)
    {
        var grid = Grid(columns, rows);

        Assert.Equal(new Vector3(x, y, z), grid.GridPosition(slot));
    }

    [Fact]
    public void Removing_counts_one_less_lays_every_child_out_again_and_says_so_once()
    {
        var grid = Grid(2, 3);
        for (int i = 0; i < 3; i++)
            grid.Add(Child(grid, "item" + i).Transform);
        var moved = grid.Transform.GetChild(1);
        moved.LocalPosition = new Vector3(5f, 5f, 5f);
        int updates = 0;
        grid.Updated += () => updates++;

        // Only the count drops here. All three children stay, so all three must be back in their
        // slots.
        grid.OnRemove();

        Assert.Equal(2, grid.CurrentCapacity);
        Assert.Equal(1, updates);
        for (int i = 0; i < 3; i++)
            Assert.Equal(grid.GridPosition(i), grid.Transform.GetChild(i).LocalPosition);
    }

    [Fact]
    public void Adding_keeps_the_world_position_and_does_not_move_the_item()
    {
        var grid = Grid(1, 1);
        grid.Transform.Position = new Vector3(10f, 0f, 0f);
        var item = _scene.Engine.Objects.Create("loose");
        item.Transform.Position = new Vector3(3f, 4f, 5f);
        int updates = 0;
        grid.Updated += () => updates++;

        grid.Add(item.Transform);

        // Had the local position been kept instead, the item would now stand at (13, 4, 5).
        Assert.Same(grid.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(3f, 4f, 5f), item.Transform.Position);
        Assert.Equal(1, grid.CurrentCapacity);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void The_marker_hides_over_an_empty_pile_and_keeps_one_slot_beyond_the_top()
    {
        var grid = Grid(1, 1);
        var marker = Child(grid, "marker");
        marker.Add<StackDisplay>();
        _scene.Step(1);
        Assert.False(marker.IsActivated);

        for (int i = 0; i < 3; i++)
            grid.Add(_scene.Engine.Objects.Create("item" + i).Transform);

        Assert.True(marker.IsActivated);
        // The marker was the first child, so it has to be moved behind the three items to index 3.
        // Its place is slot 4 (y = 6), while the top item belongs in slot 2.
        Assert.Same(marker.Transform, grid.Transform.GetChild(3));
        Assert.Equal(grid.GridPosition(4), marker.Transform.LocalPosition);
    }

    [Fact]
    public void Enabling_the_grid_lays_out_the_children_it_already_has()
    {
        var grid = Grid(2, 2);
        // Switched off before the children exist, so that only the switch back on can place them.
        grid.Enabled = false;
        var first = Child(grid, "a");
        var second = Child(grid, "b");

        grid.Enabled = true;

        Assert.Equal(grid.GridPosition(0), first.Transform.LocalPosition);
        Assert.Equal(grid.GridPosition(1), second.Transform.LocalPosition);
    }
}
