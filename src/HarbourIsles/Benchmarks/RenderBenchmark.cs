using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Rendering;
using HarbourIsles.Window;
using Raylib_cs;
using Color = HarbourIsles.Engine.Visuals.Color;
using Material = Raylib_cs.Material;

namespace HarbourIsles.Benchmarks;

/// <summary>
/// Measures the renderer against the plain ways of drawing the same picture with the window library:
/// piles of goods (300, then 3,000 of them) drawn in interleaved rounds, in blocks of frames, through
/// <see cref="SceneRenderer"/>, through a bare loop that groups the objects by mesh and colour and
/// draws each group with one DrawMeshInstanced (the baseline: the fastest plain use of the library
/// for this picture), and through a loop that calls DrawMesh once per object. The bare loops use the
/// same meshes, matrices and lighting (copies of the scene shader that take the colour, and for
/// DrawMesh the matrix, as uniforms), so only the way of drawing differs. Prints the median frame
/// time of each, the ratio of ours to each with its spread over the rounds, and the draw calls.
/// </summary>
internal static unsafe class RenderBenchmark
{
    public static readonly int[] ItemCounts = [300, 3000];

    private const int ItemsPerPile = 27;
    private const float PileSpacing = 3.2f;
    private const int WarmUpFrames = 30;

    // Long enough for the runtime to finish optimising the renderer's code (tiered compilation moves a
    // hot method on after about a second); before that the first case would time unoptimised code.
    private static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);
    private const int Rounds = 7;
    private const int FramesPerBlock = 30;

    // The scene shader's vertex stage with the per-object inputs DrawMesh sets instead of the instance attribute.
    private const string PlainVertex = LitShaderSource.VertexLighting + """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vec4(colDiffuse.rgb * lightFor(normalize(mat3(matNormal) * vertexNormal)), colDiffuse.a);
            fragFog = fogAt(world);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same for DrawMeshInstanced: the matrix comes per instance, the colour per draw, the normals as the scene shader finds them.
    private const string InstancedVertex = LitShaderSource.VertexLighting + """
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 axes = mat3(instanceTransform);
            mat3 normalMatrix = mat3(axes[0] / dot(axes[0], axes[0]), axes[1] / dot(axes[1], axes[1]), axes[2] / dot(axes[2], axes[2]));
            fragColor = vec4(colDiffuse.rgb * lightFor(normalize(normalMatrix * vertexNormal)), colDiffuse.a);
            fragFog = fogAt(world.xyz);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    private static readonly (ShapeKind Shape, Vector3 Scale, Color Color)[] Kinds =
    [
        (ShapeKind.Box, new Vector3(0.8f, 0.5f, 0.8f), Color.FromHex("#B07A45")),
        (ShapeKind.Cylinder, new Vector3(0.6f, 0.5f, 0.6f), Color.FromHex("#3E8E5E")),
        (ShapeKind.Sphere, new Vector3(0.55f, 0.55f, 0.55f), Color.FromHex("#E8A33D")),
    ];

    public static int Run(CommandLineOptions options)
    {
        int width = options.WindowWidth;
        int height = options.WindowHeight;
        Raylib.SetTraceLogLevel(WindowHost.WindowLibraryTraceLevel);
        Raylib.InitWindow(width, height, WindowHost.Title + " - render benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayCheck.WindowFailedMessage);
            return ExitCodes.Failure;
        }
        Raylib.SetTargetFPS(0);

        var renderer = new SceneRenderer();
        var plainShader = default(Shader);
        var material = default(Material);
        var instancedShader = default(Shader);
        var instancedMaterial = default(Material);
        try
        {
            renderer.Load();
            plainShader = Raylib.LoadShaderFromMemory(PlainVertex, LitShaderSource.PlainHeader + LitShaderSource.LitFragment);
            var plainLocations = ShaderLocations.Find(plainShader);
            material = Raylib.LoadMaterialDefault();
            material.Shader = plainShader;
            instancedShader = Raylib.LoadShaderFromMemory(InstancedVertex, LitShaderSource.PlainHeader + LitShaderSource.LitFragment);
            // DrawMeshInstanced feeds the instance matrices to the attribute in the model matrix's slot.
            instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
            var instancedLocations = ShaderLocations.Find(instancedShader);
            instancedMaterial = Raylib.LoadMaterialDefault();
            instancedMaterial.Shader = instancedShader;
            // As the renderer does: what never changes is set once, what moves once a frame.
            Rlgl.EnableShader(plainShader.Id);
            SceneLighting.ApplyFixed(plainLocations);
            Rlgl.EnableShader(instancedShader.Id);
            SceneLighting.ApplyFixed(instancedLocations);
            Rlgl.DisableShader();

            var items = new List<ShapeDrawItem>(ItemCounts[^1]);
            foreach (int count in ItemCounts)
            {
                var engine = BuildScene(count);
                SceneDrawCollector.Collect(engine, items);
                var view = CameraView.From(engine.Find.ViewCamera);
                int renderWidth = Raylib.GetRenderWidth();
                int renderHeight = Raylib.GetRenderHeight();
                engine.ScreenWidth = renderWidth;
                engine.ScreenHeight = renderHeight;
                var groups = GroupByMeshAndColor(renderer, items, view, renderHeight);

                long warmUpStart = Stopwatch.GetTimestamp();
                for (int i = 0; i < WarmUpFrames || Stopwatch.GetElapsedTime(warmUpStart) < WarmUpTime; i++)
                {
                    DrawOurs(renderer, engine, renderWidth, renderHeight);
                    DrawInstanced(groups, view, instancedMaterial, instancedLocations);
                    DrawPlain(renderer, items, view, renderHeight, material, plainLocations);
                }
                Unhook(groups, instancedShader);
                var ours = new double[Rounds];
                var instanced = new double[Rounds];
                var plain = new double[Rounds];
                for (int round = 0; round < Rounds; round++)
                {
                    // Each round starts with another of the three, so none always follows the same one.
                    for (int turn = 0; turn < 3; turn++)
                    {
                        int way = (round + turn) % 3;
                        long start = Stopwatch.GetTimestamp();
                        for (int i = 0; i < FramesPerBlock; i++)
                        {
                            if (way == 0)
                                DrawOurs(renderer, engine, renderWidth, renderHeight);
                            else if (way == 1)
                                DrawInstanced(groups, view, instancedMaterial, instancedLocations);
                            else
                                DrawPlain(renderer, items, view, renderHeight, material, plainLocations);
                        }
                        double milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerBlock;
                        (way == 0 ? ours : way == 1 ? instanced : plain)[round] = milliseconds;
                        if (way == 1)
                            Unhook(groups, instancedShader);
                    }
                }

                var toInstanced = new double[Rounds];
                var toPlain = new double[Rounds];
                for (int round = 0; round < Rounds; round++)
                {
                    toInstanced[round] = ours[round] / instanced[round];
                    toPlain[round] = ours[round] / plain[round];
                }
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Render bench, {count} items at {renderWidth}x{renderHeight}, {Rounds} interleaved rounds: ours {Median(ours):0.00} ms per frame ({renderer.DrawCalls} draw calls), "
                    + $"instanced loop {Median(instanced):0.00} ms ({groups.Count} draw calls), one-draw-per-object loop {Median(plain):0.00} ms ({items.Count} draw calls); "
                    + $"ratio ours / instanced {Median(toInstanced):0.00} ({Spread(toInstanced)}), ours / one-per-object {Median(toPlain):0.00} ({Spread(toPlain)})."));
            }
        }
        finally
        {
            // Unloading a material also unloads its shader.
            UnloadMaterial(material, plainShader);
            UnloadMaterial(instancedMaterial, instancedShader);
            renderer.Unload();
            Raylib.CloseWindow();
        }
        return ExitCodes.Success;
    }

    private static double Median(double[] values) => FrameTimeReport.Percentile(values, 0.5);

    private static string Spread(double[] values)
    {
        double low = double.MaxValue;
        double high = double.MinValue;
        foreach (double value in values)
        {
            low = Math.Min(low, value);
            high = Math.Max(high, value);
        }
        return string.Create(CultureInfo.InvariantCulture, $"{low:0.00}\u2013{high:0.00}");
    }

    private static void UnloadMaterial(Material material, Shader shader)
    {
        if (material.Maps != null)
            Raylib.UnloadMaterial(material);
        else if (shader.Id != 0)
            Raylib.UnloadShader(shader);
    }

    /// <summary>One instanced draw of the bare loop: a mesh, a colour and the matrices of every object drawn so, as the library takes them.</summary>
    private sealed record InstanceGroup(Raylib_cs.Mesh Mesh, Color Color, Matrix4x4[] Transforms);

    /// <summary>The objects by mesh (at the detail the renderer would pick) and colour, in order of first appearance.</summary>
    private static List<InstanceGroup> GroupByMeshAndColor(SceneRenderer renderer, List<ShapeDrawItem> items, CameraView view, int screenHeight)
    {
        var order = new List<(Raylib_cs.Mesh Mesh, Color Color, List<Matrix4x4> Transforms)>();
        var index = new Dictionary<(uint, Color), int>();
        foreach (var item in items)
        {
            var mesh = renderer.ShapeMesh(item, view, screenHeight);
            if (!index.TryGetValue((mesh.VaoId, item.Color), out int at))
            {
                at = order.Count;
                index.Add((mesh.VaoId, item.Color), at);
                order.Add((mesh, item.Color, new List<Matrix4x4>()));
            }
            order[at].Transforms.Add(GlSpace.ForRaylib(SceneRenderer.ShapeWorld(item)));
        }
        var groups = new List<InstanceGroup>(order.Count);
        foreach (var (mesh, color, transforms) in order)
            groups.Add(new InstanceGroup(mesh, color, transforms.ToArray()));
        return groups;
    }

    /// <summary>
    /// DrawMeshInstanced leaves the instance attribute of the mesh hooked to a buffer it has deleted;
    /// the renderer and the DrawMesh loop share these meshes, so it is unhooked after each block.
    /// </summary>
    private static void Unhook(List<InstanceGroup> groups, Shader shader)
    {
        int location = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (location < 0)
            return;
        foreach (var group in groups)
        {
            Rlgl.EnableVertexArray(group.Mesh.VaoId);
            for (uint column = 0; column < 4; column++)
            {
                Rlgl.SetVertexAttributeDivisor((uint)location + column, 0);
                Rlgl.DisableVertexAttribute((uint)location + column);
            }
            Rlgl.DisableVertexArray();
        }
    }

    /// <summary>Square piles of goods of three kinds on a grid, three wide, three deep and three high each, seen from above.</summary>
    private static GameEngine BuildScene(int itemCount)
    {
        var engine = new GameEngine();
        var camera = engine.Objects.Create("Main Camera");
        camera.Transform.Position = new Vector3(0f, 30f, -34f);
        camera.Transform.LookAt(Vector3.Zero);
        var lens = camera.Add<Camera>();
        lens.FieldOfView = 50f;
        lens.IsMain = true;
        lens.Background = Color.FromHex("#9FD6F2");

        int piles = (itemCount + ItemsPerPile - 1) / ItemsPerPile;
        int side = (int)MathF.Ceiling(MathF.Sqrt(piles));
        int made = 0;
        for (int pile = 0; pile < piles && made < itemCount; pile++)
        {
            var kind = Kinds[pile % Kinds.Length];
            var root = engine.Objects.Create("Pile");
            root.Transform.Position = new Vector3(((pile % side) - ((side - 1) / 2f)) * PileSpacing, 0f, ((pile / side) - ((side - 1) / 2f)) * PileSpacing);
            for (int slot = 0; slot < ItemsPerPile && made < itemCount; slot++, made++)
            {
                var item = engine.Objects.CreateChild(root, "Item");
                item.Transform.LocalPosition = new Vector3(((slot % 3) - 1) * 0.9f, ((slot / 9) * 0.6f) + 0.3f, (((slot / 3) % 3) - 1) * 0.9f);
                item.Transform.LocalScale = kind.Scale;
                var shape = item.Add<ShapeAppearance>();
                shape.Shape = kind.Shape;
                shape.Color = kind.Color;
            }
        }
        engine.Step(1f / 60f);
        return engine;
    }

    private static void DrawOurs(SceneRenderer renderer, GameEngine engine, int width, int height)
    {
        Raylib.BeginDrawing();
        renderer.Draw(engine, width, height);
        Raylib.EndDrawing();
    }

    private static void DrawInstanced(List<InstanceGroup> groups, CameraView view, Material material, ShaderLocations locations)
    {
        BeginBareFrame(view, material, locations);
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(group.Color);
            Raylib.DrawMeshInstanced(group.Mesh, material, group.Transforms, group.Transforms.Length);
        }
        EndBareFrame();
    }

    private static void DrawPlain(SceneRenderer renderer, List<ShapeDrawItem> items, CameraView view, int screenHeight, Material material, ShaderLocations locations)
    {
        BeginBareFrame(view, material, locations);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(item.Color);
            Raylib.DrawMesh(renderer.ShapeMesh(item, view, screenHeight), material, GlSpace.ForRaylib(SceneRenderer.ShapeWorld(item)));
        }
        EndBareFrame();
    }

    /// <summary>What both bare loops do around their draws: clear, camera, the lit program and the frame's eye.</summary>
    private static void BeginBareFrame(CameraView view, Material material, ShaderLocations locations)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(GlSpace.Color(view.Background));
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.EnableShader(material.Shader.Id);
        SceneLighting.ApplyFrame(locations, view, 0f);
    }

    private static void EndBareFrame()
    {
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
