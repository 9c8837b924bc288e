using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Visuals;
using Raylib_cs;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace HarbourIsles.Rendering;

/// <summary>
/// Draws one frame of what the engine holds: the shapes and generated meshes of the loaded scenes through
/// the main camera with the lit shader, then the screen widgets, then the overlay. Create it once the window exists and unload it before the
/// window closes; it owns the primitive meshes, the uploads of generated meshes and textures, the shader and the material.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    // Light falls from high on the left and behind the usual camera, given in the engine's space.
    private static readonly Vector3 SunDirectionInEngine = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    // Chosen so a surface facing the sun shows about its own colour and faces turned away keep some of it.
    private static readonly Vector3 SunColor = new(0.74f, 0.71f, 0.65f);
    private static readonly Vector3 AmbientColor = new(0.36f, 0.38f, 0.42f);
    private static readonly Vector2 FogRange = new(90f, 420f);

    // The generated cylinder stands on its base; the engine's unit cylinder is centred on its origin.
    private static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private readonly List<ShapeDrawItem> _items = new(256);
    private readonly List<MeshDrawItem> _meshItems = new(32);
    private readonly GpuUploadCache _uploads = new();
    private readonly Mesh[] _meshes = new Mesh[4];
    private readonly ScreenWidgetRenderer _widgets = new();
    private readonly OverlayRenderer _overlay = new();
    private Material _material;
    private Texture2D _blankTexture;
    private Shader _shader;
    private int _sunDirectionLocation;
    private int _sunColorLocation;
    private int _ambientColorLocation;
    private int _viewPositionLocation;
    private int _fogColorLocation;
    private int _fogRangeLocation;
    private int _drawCount;
    private bool _loaded;

    public void Load()
    {
        _meshes[(int)ShapeKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 32);
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);

        _shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment);
        _sunDirectionLocation = Raylib.GetShaderLocation(_shader, "sunDirection");
        _sunColorLocation = Raylib.GetShaderLocation(_shader, "sunColor");
        _ambientColorLocation = Raylib.GetShaderLocation(_shader, "ambientColor");
        _viewPositionLocation = Raylib.GetShaderLocation(_shader, "viewPosition");
        _fogColorLocation = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRangeLocation = Raylib.GetShaderLocation(_shader, "fogRange");

        // A shader that failed to build falls back to the library's flat one; shapes still show.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // The library's one-pixel white texture: shapes and untextured meshes sample it and keep their plain colour.
        _blankTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _widgets.Load();
        _overlay.Load();
        _loaded = true;
    }

    /// <summary>Releases the meshes, the uploads and the material with its shader; needs the window still open.</summary>
    public void Unload()
    {
        if (!_loaded)
            return;
        _loaded = false;
        for (int i = 0; i < _meshes.Length; i++)
            Raylib.UnloadMesh(_meshes[i]);
        _uploads.ReleaseAll();
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _blankTexture;
        Raylib.UnloadMaterial(_material);
    }

    /// <summary>Draws into the current target (the window between begin and end of drawing, or a render texture).</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        var view = CameraView.From(engine.MainCamera);
        Raylib.ClearBackground(GlSpace.Color(view.Background));
        if (width <= 0 || height <= 0)
            return;

        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        SetLighting(view);
        ShapeCollector.Collect(engine, _items);
        for (int i = 0; i < _items.Count; i++)
            DrawShape(_items[i]);
        _drawCount++;
        MeshCollector.Collect(engine, _meshItems);
        for (int i = 0; i < _meshItems.Count; i++)
            DrawGeneratedMesh(_meshItems[i]);
        _uploads.ReleaseUnused(_drawCount);
        Raylib.EndMode3D();

        _widgets.Draw(engine);
        _overlay.Draw(engine, width, height);
    }

    private void SetLighting(CameraView view)
    {
        var background = view.Background;
        Raylib.SetShaderValue(_shader, _sunDirectionLocation, GlSpace.Direction(SunDirectionInEngine), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColorLocation, SunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientColorLocation, AmbientColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewPositionLocation, view.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogColorLocation, new Vector3(background.R, background.G, background.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRangeLocation, FogRange, ShaderUniformDataType.Vec2);
    }

    private void DrawShape(in ShapeDrawItem item)
    {
        if ((uint)item.Shape >= (uint)_meshes.Length)
            return;
        var world = item.Shape == ShapeKind.Cylinder ? CylinderOffset * item.World : item.World;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(item.Color);

        bool mirrored = item.IsMirrored;
        if (mirrored)
            Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_meshes[(int)item.Shape], _material, GlSpace.ForRaylib(world));
        if (mirrored)
            Rlgl.EnableBackfaceCulling();
    }

    private void DrawGeneratedMesh(in MeshDrawItem item)
    {
        var gpuMesh = _uploads.MeshFor(item.Mesh, _drawCount);
        var texture = item.Texture is null ? _blankTexture : _uploads.TextureFor(item.Texture, _drawCount);
        ref var albedo = ref _material.Maps[(int)MaterialMapIndex.Albedo];
        albedo.Texture = texture.Id != 0 ? texture : _blankTexture;
        albedo.Color = GlSpace.Color(item.Color);

        bool mirrored = item.IsMirrored;
        if (mirrored)
            Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(gpuMesh, _material, GlSpace.ForRaylib(item.World));
        if (mirrored)
            Rlgl.EnableBackfaceCulling();
        albedo.Texture = _blankTexture;
    }
}
