using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Visuals;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace HarbourIsles.Rendering;

/// <summary>
/// Draws one frame of what the engine holds: the shapes, generated meshes and particles of the
/// loaded scenes through the main camera, then the screen widgets, then the overlay.
/// <para>The 3D pass is instanced: everything that shares a geometry (a unit shape, or a mesh with its
/// texture) goes out in one draw, whatever its colours, so a pile of a thousand goods costs what one
/// does. Solid batches come first, then the sea (stretched to the horizon), the ground markers of
/// the trigger areas, the captain (kept apart so he shows through what hides him), then see-through
/// batches, then the particles. <see cref="DrawCalls"/> counts the draws of the last frame.</para>
/// <para>Create it once the window exists and unload it before the window closes; it owns the
/// primitive meshes, the uploads of generated meshes and textures, the instance buffer, the shader and the font.</para>
/// </summary>
internal sealed unsafe class SceneRenderer
{
    // Round to within a pixel up close and at the coarse level below ShapeDetail's size on screen.
    private const int SphereRings = 10;
    private const int SphereSlices = 16;
    private const int CylinderSlices = 32;
    private const int CoarseSphereRings = 6;
    private const int CoarseSphereSlices = 10;
    private const int CoarseCylinderSlices = 12;

    // The sea reads the shore distances from the second texture unit; the first holds surface textures.
    private const int ShoreFieldSlot = 1;

    private readonly FrameDrawLists _frame = new();
    private readonly FrameWalkCache _walk = new();
    private readonly DrawBatchTable _figure = new();
    private readonly DrawBatchTable _markers = new();
    private readonly DrawBatchTable _batches = new();
    private readonly DrawBatchTable _particles = new();
    private readonly Vector3[] _shores = new Vector3[ShoreField.MaxShores];
    private readonly ShoreField _shoreField = new();
    private readonly ShoreFieldTexture _shoreTexture = new();
    private readonly InstanceBuffer _instances = new();
    private readonly GpuUploadCache _uploads = new();
    private readonly Mesh[] _meshes = new Mesh[ShapeDetail.SlotCount];
    private Mesh _ring;
    private readonly GameFont _font = new();
    private readonly ScreenWidgetRenderer _widgets;
    private readonly OverlayRenderer _overlay;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private SceneProgram _plain;
    private SceneProgram _textured;
    private SceneProgram _water;
    private SceneProgram _silhouette;
    private int _drawCount;
    // Which programs have had this frame's inputs (see Use): one slot per program, at most five.
    private readonly uint[] _preparedPrograms = new uint[5];
    private readonly int[] _preparedFrames = new int[5];
    private Matrix4x4 _viewProjection;
    private CameraView _frameView;
    private float _frameTime;
    private bool _loaded;

    public SceneRenderer()
    {
        _widgets = new ScreenWidgetRenderer(_font);
        _overlay = new OverlayRenderer(_font);
    }

    /// <summary>The draws the last frame's 3D pass made.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>A line the overlay shows at the bottom right, such as frame statistics; none when null.</summary>
    public string? StatusLine
    {
        get => _overlay.StatusLine;
        set => _overlay.StatusLine = value;
    }

    /// <summary>The mesh a shape is drawn with, as the window library holds it, for drawing it another way (the benchmark's plain loop).</summary>
    public Mesh ShapeMesh(in ShapeDrawItem item, CameraView view, int screenHeight) =>
        _meshes[ShapeDetail.SlotFor(item, view.Position, ShapeDetail.PixelsPerUnit(view, screenHeight))];

    /// <summary>The engine matrix of a shape turned into what the window library draws, in right-handed, row-vector form.</summary>
    public static Matrix4x4 ShapeWorld(in ShapeDrawItem item)
    {
        var world = item.World;
        if (item.Shape == ShapeKind.Cylinder)
        {
            // The generated cylinder stands on its base; the engine's unit cylinder is centred on its origin.
            // Moving it half a unit down its own axis first is the translation row less half the axis row.
            world.M41 -= 0.5f * world.M21;
            world.M42 -= 0.5f * world.M22;
            world.M43 -= 0.5f * world.M23;
        }
        return world;
    }

    public void Load()
    {
        _meshes[(int)ShapeKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)ShapeKind.Sphere] = PrimitiveMeshUpload.Upload(PrimitiveGeometry.Sphere(SphereRings, SphereSlices));
        _meshes[(int)ShapeKind.Cylinder] = PrimitiveMeshUpload.Upload(PrimitiveGeometry.Cylinder(CylinderSlices));
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)ShapeKind.Box + ShapeDetail.CoarseSlotOffset] = _meshes[(int)ShapeKind.Box];
        _meshes[(int)ShapeKind.Sphere + ShapeDetail.CoarseSlotOffset] = PrimitiveMeshUpload.Upload(PrimitiveGeometry.Sphere(CoarseSphereRings, CoarseSphereSlices));
        _meshes[(int)ShapeKind.Cylinder + ShapeDetail.CoarseSlotOffset] = PrimitiveMeshUpload.Upload(PrimitiveGeometry.Cylinder(CoarseCylinderSlices));
        _meshes[(int)ShapeKind.Plane + ShapeDetail.CoarseSlotOffset] = _meshes[(int)ShapeKind.Plane];
        _ring = PrimitiveMeshUpload.Upload(PrimitiveGeometry.Ring(GroundMarkerShapes.RingSlices, GroundMarkerShapes.RingInnerRadius));

        _plain = SceneProgram.Load(LitShaderSource.LitVertex, LitShaderSource.PlainHeader + LitShaderSource.LitFragment);
        _textured = SceneProgram.Load(LitShaderSource.LitVertex, LitShaderSource.TexturedHeader + LitShaderSource.LitFragment);
        _water = SceneProgram.Load(LitShaderSource.WaterVertex, LitShaderSource.WaterFragment);
        if (!_plain.IsUsable)
            Log.Error("The scene shader could not be built by this graphics driver; the 3D scene is not drawn, only the screen widgets.");
        else if (!_textured.IsUsable || !_water.IsUsable)
            Log.Error("The terrain or sea shader could not be built by this graphics driver; they are drawn in plain colours instead.");
        if (_plain.IsUsable)
            _silhouette = SceneProgram.Load(LitShaderSource.SilhouetteVertex, LitShaderSource.SilhouetteFragment);
        if (!_silhouette.IsUsable)
        {
            _silhouette.Unload();
            _silhouette = default;
        }
        if (!_textured.IsUsable)
            _textured = _plain;
        if (!_water.IsUsable)
            _water = _plain;
        ApplyFixedInputs(_plain);
        ApplyFixedInputs(_textured);
        ApplyFixedInputs(_water);
        if (_water.Shader.Id != _plain.Shader.Id)
            SceneLighting.SetInt(_water.Locations.ShoreField, ShoreFieldSlot);
        Rlgl.DisableShader();
        _instances.Reserve(1024);
        _font.Load();
        _loaded = true;
    }

    /// <summary>Releases everything it loaded; needs the window still open.</summary>
    public void Unload()
    {
        if (!_loaded)
            return;
        _loaded = false;
        // Box and plane have no coarse versions of their own; their coarse slots share the fine meshes.
        for (int i = 0; i < ShapeDetail.SlotCount; i++)
        {
            if (i < ShapeDetail.CoarseSlotOffset || _meshes[i].VaoId != _meshes[i - ShapeDetail.CoarseSlotOffset].VaoId)
                Raylib.UnloadMesh(_meshes[i]);
        }
        Raylib.UnloadMesh(_ring);
        _uploads.ReleaseAll();
        _shoreTexture.Unload();
        _instances.Unload();
        if (_textured.Shader.Id != _plain.Shader.Id)
            _textured.Unload();
        if (_water.Shader.Id != _plain.Shader.Id)
            _water.Unload();
        _plain.Unload();
        _silhouette.Unload();
        _silhouette = default;
        _font.Unload();
    }

    /// <summary>Draws into the current target (the window between begin and end of drawing, or a render texture).</summary>
    public void Draw(GameEngine engine, int width, int height)
    {
        var view = CameraView.From(engine.Find.ViewCamera).Shaken(engine.Native.ShakeUntil, engine.Time.UnscaledTimeExact);
        Raylib.ClearBackground(GlSpace.Color(view.Background));
        if (width <= 0 || height <= 0)
            return;

        // One walk finds what both the 3D pass and the screen widgets draw; it is kept while the scenes stand still.
        _walk.Collect(engine, _frame, CaptainBody.Find());
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        _drawCount++;
        DrawCalls = 0;
        if (_plain.IsUsable)
            DrawWorld(engine, view, width, height);
        _uploads.ReleaseUnused(_drawCount);
        Raylib.EndMode3D();

        var titleArea = _overlay.PlaceTitle(engine, width);
        _overlay.DrawTitle();
        _widgets.Draw(engine, titleArea, _frame.Widgets, _frame.WidgetGroups);
        _overlay.Draw(engine, width, height);
    }

    private void DrawWorld(GameEngine engine, CameraView view, int width, int height)
    {
        var frustum = ViewFrustum.Of(view, width / (float)height);
        float pixelsPerUnit = ShapeDetail.PixelsPerUnit(view, height);
        var shapeItems = _frame.Shapes;
        var meshItems = _frame.Meshes;
        var figureItems = _frame.FigureShapes;
        var markerItems = _frame.Markers;
        int sea = SeaSurface.Find(shapeItems);

        _batches.Begin();
        var shapes = CollectionsMarshal.AsSpan(shapeItems);
        for (int i = 0; i < shapes.Length; i++)
        {
            if (i == sea)
                continue;
            ref readonly var item = ref shapes[i];
            if ((uint)item.Shape >= (uint)ShapeDetail.CoarseSlotOffset || !frustum.MaySee(item.World, Vector3.Zero, ShapeDetail.BoundingRadius[(int)item.Shape]))
                continue;
            int slot = ShapeDetail.SlotFor(item, view.Position, pixelsPerUnit);
            _batches.Add(DrawBatchKey.ForShapeSlot(slot, item.IsMirrored, item.Color.A < 1f), ShapeWorld(item), item.Color);
        }
        for (int i = 0; i < meshItems.Count; i++)
        {
            var item = meshItems[i];
            var bounds = item.Mesh.Bounds;
            if (!frustum.MaySee(item.World, GlSpace.Point((bounds.Min + bounds.Max) * 0.5f), ((bounds.Max - bounds.Min) * 0.5f).Length()))
                continue;
            _batches.Add(DrawBatchKey.ForMesh(item.Mesh, item.Texture, item.IsMirrored, item.Color.A < 1f), item.World, item.Color);
        }
        _batches.Pack();
        _figure.Begin();
        for (int i = 0; i < figureItems.Count; i++)
        {
            var item = figureItems[i];
            if ((uint)item.Shape >= (uint)ShapeDetail.CoarseSlotOffset)
                continue;
            int slot = ShapeDetail.SlotFor(item, view.Position, pixelsPerUnit);
            _figure.Add(DrawBatchKey.ForShapeSlot(slot, item.IsMirrored, item.Color.A < 1f), ShapeWorld(item), item.Color);
        }
        _figure.Pack();
        _particles.Begin();
        ParticleCollector.Collect(engine, _particles);
        _particles.Pack();
        _markers.Begin();
        for (int i = 0; i < markerItems.Count; i++)
            GroundMarkerShapes.Add(markerItems[i], _markers);
        _markers.Pack();

        int particleStart = _batches.InstanceCount;
        int seaRecord = particleStart + _particles.InstanceCount;
        int markerStart = seaRecord + 1;
        int figureStart = markerStart + _markers.InstanceCount;
        _instances.Reserve(figureStart + _figure.InstanceCount);
        _instances.Write(_batches, 0);
        _instances.Write(_particles, particleStart);
        _instances.Write(_markers, markerStart);
        _instances.Write(_figure, figureStart);
        if (sea >= 0)
        {
            var seaItem = shapeItems[sea];
            float level = SeaSurface.LevelOf(seaItem);
            var focus = new Vector2(view.Target.X, view.Target.Z);
            int shoreCount = SeaSurface.FindShores(shapeItems, level, focus, _shores);
            _shoreField.TakeShores(_shores.AsSpan(0, shoreCount));
            _shoreTexture.Sync(_shoreField);
            // Centred under the eye and as wide as it can see, so the water reaches the horizon.
            float reach = 2.2f * view.FarClip;
            var world = Matrix4x4.CreateScale(reach, 1f, reach) * Matrix4x4.CreateTranslation(view.Position.X, level, view.Position.Z);
            Span<InstanceRecord> record = [InstanceData.Pack(world, seaItem.Color)];
            _instances.Write(record, seaRecord);
        }

        _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _frameView = view;
        _frameTime = (float)(_clock.Elapsed.TotalSeconds % 3600.0);
        SetSoftLight(0f);

        // Opaque surfaces replace what is behind them; blending them would read every pixel back for nothing.
        Rlgl.DisableColorBlend();
        DrawBatches(_batches, 0, translucent: false);
        if (sea >= 0)
        {
            Use(_water);
            SetShoreArea(_water.Locations);
            // Without its picture the sea reads the library's white texture, which decodes as open water everywhere.
            BindTexture(ShoreFieldSlot, _shoreTexture.Id != 0 ? _shoreTexture.Id : Rlgl.GetTextureIdDefault());
            _instances.Draw(_meshes[(int)ShapeKind.Plane], seaRecord, 1);
            BindTexture(ShoreFieldSlot, 0);
            DrawCalls++;
        }
        Rlgl.EnableColorBlend();
        DrawMarkers(markerStart);
        DrawFigure(figureStart);
        DrawBatches(_batches, 0, translucent: true);

        if (_particles.InstanceCount > 0)
        {
            // Particles fade out; they must not hide each other's soft edges.
            Rlgl.DisableDepthMask();
            SetSoftLight(1f);
            var active = _particles.Active;
            for (int i = 0; i < active.Count; i++)
            {
                _instances.Draw(_meshes[(int)ShapeKind.Box], particleStart + active[i].Start, active[i].Count);
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// The ground markers of the trigger areas, lit softly so they read as paint, and without writing
    /// depth, so they never hide what stands on them or the dust at the captain's feet.
    /// </summary>
    private void DrawMarkers(int start)
    {
        if (_markers.InstanceCount == 0)
            return;
        Rlgl.DisableDepthMask();
        SetSoftLight(1f);
        var active = _markers.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var batch = active[i];
            var mesh = batch.Key.Shape == GroundMarkerShapes.RingSlot ? _ring : _meshes[batch.Key.Shape];
            _instances.Draw(mesh, start + batch.Start, batch.Count);
            DrawCalls++;
        }
        SetSoftLight(0f);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The captain, after the solid scene: first his whole shape in one flat colour over everything
    /// (depth ignored), then his lit figure where nothing stands before him. What hides him therefore
    /// shows his outline instead of swallowing him, and where he is in plain view he looks as ever.
    /// </summary>
    private void DrawFigure(int start)
    {
        if (_figure.InstanceCount == 0)
            return;
        if (_silhouette.IsUsable)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Use(_silhouette);
            var active = _figure.Active;
            for (int i = 0; i < active.Count; i++)
            {
                var batch = active[i];
                if (batch.Key.Mirrored)
                    Rlgl.DisableBackfaceCulling();
                _instances.Draw(_meshes[batch.Key.Shape], start + batch.Start, batch.Count);
                if (batch.Key.Mirrored)
                    Rlgl.EnableBackfaceCulling();
                DrawCalls++;
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
        }
        DrawBatches(_figure, start, translucent: false);
        DrawBatches(_figure, start, translucent: true);
    }

    private void DrawBatches(DrawBatchTable table, int start, bool translucent)
    {
        var active = table.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var batch = active[i];
            var key = batch.Key;
            if (key.Translucent != translucent)
                continue;
            Mesh mesh;
            var program = _plain;
            if (key.Mesh is null)
            {
                mesh = _meshes[key.Shape];
            }
            else
            {
                mesh = _uploads.MeshFor(key.Mesh, _drawCount);
                if (key.Texture is not null && _uploads.TextureFor(key.Texture, _drawCount) is { Id: not 0 } uploaded)
                {
                    program = _textured;
                    BindTexture(0, uploaded.Id);
                }
            }
            Use(program);
            if (key.Mirrored)
                Rlgl.DisableBackfaceCulling();
            _instances.Draw(mesh, start + batch.Start, batch.Count);
            if (key.Mirrored)
                Rlgl.EnableBackfaceCulling();
            DrawCalls++;
        }
    }

    /// <summary>The light and the fog's reach, once: a program keeps its inputs from frame to frame.</summary>
    private static void ApplyFixedInputs(in SceneProgram program)
    {
        if (!program.IsUsable)
            return;
        Rlgl.EnableShader(program.Shader.Id);
        SceneLighting.ApplyFixed(program.Locations);
    }

    /// <summary>
    /// Enables a program, and the first time in a frame gives it the frame's camera, eye and time: a
    /// frame sets no input of a program it does not draw with, and none twice.
    /// </summary>
    private void Use(in SceneProgram program)
    {
        uint id = program.Shader.Id;
        Rlgl.EnableShader(id);
        int slot = 0;
        while (slot < _preparedPrograms.Length - 1 && _preparedPrograms[slot] != id && _preparedPrograms[slot] != 0)
            slot++;
        if (_preparedPrograms[slot] == id && _preparedFrames[slot] == _drawCount)
            return;
        _preparedPrograms[slot] = id;
        _preparedFrames[slot] = _drawCount;
        Rlgl.SetUniformMatrix(program.Locations.ViewProjection, _viewProjection);
        SceneLighting.ApplyFrame(program.Locations, _frameView, _frameTime);
    }

    private void SetSoftLight(float softness)
    {
        Use(_plain);
        Rlgl.SetUniform(_plain.Locations.SoftLight, &softness, (int)ShaderUniformDataType.Float, 1);
    }

    private void SetShoreArea(in ShaderLocations locations)
    {
        var area = new Vector4(_shoreField.Origin, 1f / _shoreField.Size.X, 1f / _shoreField.Size.Y);
        Rlgl.SetUniform(locations.ShoreArea, &area, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void BindTexture(int slot, uint texture)
    {
        Rlgl.ActiveTextureSlot(slot);
        if (texture != 0)
            Rlgl.EnableTexture(texture);
        else
            Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }
}
