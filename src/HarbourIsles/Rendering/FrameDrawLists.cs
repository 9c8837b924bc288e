using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Rendering;

/// <summary>
/// Everything one frame draws, as the renderer's single walk of the scene gathers it (see
/// <see cref="SceneDrawCollector"/>): the 3D pass's shapes (the figure's apart), generated meshes and
/// ground markers, and the screen widgets with their world-pinned groups. Kept and refilled every frame.
/// </summary>
internal sealed class FrameDrawLists
{
    public List<ShapeDrawItem> Shapes { get; } = new(256);

    /// <summary>The shapes of the figure drawn apart (the captain), less what he carries.</summary>
    public List<ShapeDrawItem> FigureShapes { get; } = new(16);

    public List<MeshDrawItem> Meshes { get; } = new(32);

    public List<GroundMarker> Markers { get; } = new(16);

    public List<ScreenWidgetItem> Widgets { get; } = new(64);

    public List<WorldLabelGroup> WidgetGroups { get; } = new(32);

    /// <summary>The figure whose shapes go to <see cref="FigureShapes"/>; null for none.</summary>
    public SceneObject? Figure { get; private set; }

    /// <summary>The screen height the widgets are placed for.</summary>
    public float ScreenHeight { get; private set; }

    public void Clear(SceneObject? figure, float screenHeight)
    {
        Shapes.Clear();
        FigureShapes.Clear();
        Meshes.Clear();
        Markers.Clear();
        Widgets.Clear();
        WidgetGroups.Clear();
        Figure = figure;
        ScreenHeight = screenHeight;
    }
}
