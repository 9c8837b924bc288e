using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Items;

/// <summary>
/// A marker child of a grid's object that keeps itself one slot beyond the top of the pile, and
/// shows only while the pile has something in it.
/// </summary>
public sealed class StackDisplay : Component
{
    private GridLayout3D? _grid;
    private Action? _onUpdated;

    protected override void OnFirstRun()
    {
        _grid = Transform.Parent?.SceneObject.Get<GridLayout3D>();
        if (_grid == null)
        {
            Log.Error($"StackDisplay on '{Name}' has no GridLayout3D on its parent and stays where it is.");
            return;
        }
        _onUpdated = Grid_Updated;
        _grid.Updated += _onUpdated;
        Grid_Updated();
    }

    protected override void OnDestroyed()
    {
        if (_grid is not null && _onUpdated is not null)
            _grid.Updated -= _onUpdated;
    }

    private void Grid_Updated()
    {
        var parent = Transform.Parent;
        if (parent is null || _grid == null || parent != _grid.Transform)
            return;
        SceneObject.IsActivated = parent.ChildCount > 1;
        Transform.MoveToLastChild();
        Transform.LocalPosition = _grid.GridPosition(parent.ChildCount);
    }
}
