using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.Rendering;

/// <summary>
/// The renderer's walk of the scene (see <see cref="SceneDrawCollector.Collect(GameEngine, FrameDrawLists, SceneObject?)"/>)
/// kept between frames. What a walk finds in the tree (which objects are active, which components they
/// hold, who their children are) only changes when the scenes' change count moves, so the tree is walked
/// again only then; in between, a frame goes down the kept list of what can show, in the walk's order, and
/// reads everything else fresh: positions, colours, shapes, meshes, which components are enabled, panel
/// opacities and world anchors. A frame's lists are therefore the same as a fresh walk's.
/// </summary>
internal sealed class FrameWalkCache
{
    private enum SourceKind : byte
    {
        Shape,
        Mesh,
        Marker,
        Widget,
    }

    /// <summary>
    /// Something the walk looks at on one object: a shape appearance, an object that may show a mesh or
    /// ground markers, or one that may place widgets. <paramref name="Parent"/> is, for widgets, the nearest
    /// ancestor that may place widgets too (−1 for none), whose walk state this one starts from.
    /// </summary>
    private readonly record struct Source(SourceKind Kind, SceneObject Object, ShapeAppearance? Shape, bool InFigure, int Parent);

    private Source[] _sources = new Source[256];
    private ScreenWidgetCollector.WalkState[] _states = new ScreenWidgetCollector.WalkState[256];
    private bool[] _shows = new bool[256];
    private int _count;
    private bool _recorded;
    private long _changeCount;
    private Scene? _activeScene;
    private Scene? _keptScene;
    private SceneObject? _figure;

    /// <summary>Times the tree has been walked, the first time included: each is a frame whose kept list could not be used.</summary>
    public int Walks { get; private set; }

    public void Collect(GameEngine engine, FrameDrawLists lists, SceneObject? figure)
    {
        var scenes = engine.Scenes;
        if (!_recorded || scenes.ChangeCount != _changeCount || !ReferenceEquals(scenes.ActiveScene, _activeScene)
            || !ReferenceEquals(scenes.KeptScene, _keptScene) || !ReferenceEquals(figure, _figure))
        {
            Record(scenes, figure);
        }
        Replay(lists, figure, engine.ScreenHeight);
    }

    private void Record(SceneLoader scenes, SceneObject? figure)
    {
        Array.Clear(_sources, 0, _count);
        _count = 0;
        _activeScene = scenes.ActiveScene;
        _keptScene = scenes.KeptScene;
        _figure = figure;
        RecordRoots(_activeScene.RootObjects);
        RecordRoots(_keptScene.RootObjects);
        _changeCount = scenes.ChangeCount;
        _recorded = true;
        Walks++;
    }

    private void RecordRoots(IReadOnlyList<SceneObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
            RecordObject(roots[i], false, -1);
    }

    // The same decisions as the fresh walk, less what can change without the change count moving: every
    // shape appearance is kept whether it shows or not, and meshes, markers and widgets are kept for every
    // object that holds components of their kinds, enabled or not.
    private void RecordObject(SceneObject sceneObject, bool inFigure, int widgetParent)
    {
        if (!sceneObject.IsActiveInTree)
            return;
        if (ReferenceEquals(sceneObject, _figure))
            inFigure = true;
        else if (inFigure && sceneObject.Get<GridLayout3D>() is not null)
            inFigure = false;

        bool hasHolder = false;
        bool hasMeshAppearance = false;
        bool hasTriggerWork = false;
        bool hasVolume = false;
        bool placesWidgets = false;
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeAppearance appearance:
                    Append(new Source(SourceKind.Shape, sceneObject, appearance, inFigure, -1));
                    break;
                case MeshHolder:
                    hasHolder = true;
                    break;
                case MeshAppearance:
                    hasMeshAppearance = true;
                    break;
                case SphereVolume or BoxVolume:
                    hasVolume = true;
                    break;
                case PanelOpacity or UiRect:
                    placesWidgets = true;
                    break;
                case UpgradeField or ItemSpawner or ItemDemandComponent:
                    hasTriggerWork = true;
                    break;
            }
        }
        if (hasHolder && hasMeshAppearance)
            Append(new Source(SourceKind.Mesh, sceneObject, null, inFigure, -1));
        if (hasTriggerWork && hasVolume)
            Append(new Source(SourceKind.Marker, sceneObject, null, inFigure, -1));
        if (placesWidgets)
        {
            Append(new Source(SourceKind.Widget, sceneObject, null, inFigure, widgetParent));
            widgetParent = _count - 1;
        }

        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            RecordObject(children[i].SceneObject, inFigure, widgetParent);
    }

    private void Append(in Source source)
    {
        if (_count == _sources.Length)
        {
            Array.Resize(ref _sources, _count * 2);
            Array.Resize(ref _states, _count * 2);
            Array.Resize(ref _shows, _count * 2);
        }
        _sources[_count++] = source;
    }

    private void Replay(FrameDrawLists lists, SceneObject? figure, float screenHeight)
    {
        lists.Clear(figure, screenHeight);
        var sources = _sources;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var source = ref sources[i];
            switch (source.Kind)
            {
                case SourceKind.Shape:
                    ShapeDrawItem.Add(source.Object, source.Shape!, source.InFigure ? lists.FigureShapes : lists.Shapes);
                    break;
                case SourceKind.Mesh:
                    MeshDrawItem.AddFrom(source.Object, lists.Meshes);
                    break;
                case SourceKind.Marker:
                    GroundMarker.AddFrom(source.Object, lists.Markers);
                    break;
                default:
                    ReplayWidgets(i, source, lists);
                    break;
            }
        }
    }

    // Objects between two that place widgets pass the walk state on unchanged, so each one starts from its
    // nearest such ancestor's; below one that shows nothing (faded out, pinned out of sight) nothing shows.
    private void ReplayWidgets(int index, in Source source, FrameDrawLists lists)
    {
        var state = ScreenWidgetCollector.RootState;
        if (source.Parent >= 0)
        {
            if (!_shows[source.Parent])
            {
                _shows[index] = false;
                return;
            }
            state = _states[source.Parent];
        }
        ScreenWidgetCollector.FindPanelAndRect(source.Object, out var panel, out var rect);
        _shows[index] = ScreenWidgetCollector.Enter(source.Object, panel, rect, ref state, lists.ScreenHeight, lists.Widgets, lists.WidgetGroups);
        _states[index] = state;
    }
}
