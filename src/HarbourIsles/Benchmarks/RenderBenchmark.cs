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
/// Measures the renderer against the plainest way of drawing the same picture with the window
/// library: piles of goods (300, then 3,000 of them) drawn alternately, in blocks of frames, through
/// <see cref="SceneRenderer"/> and through a loop that calls DrawMesh once per object with the same
/// meshes, matrices and lighting (a copy of the scene shader that takes its matrix and colour as
/// uniforms, so only the way of drawing differs). Prints the frame time of each, their ratio and the
/// draw calls per frame.
/// </summary>
internal static unsafe class RenderBenchmark
{
    public static readonly int[] ItemCounts = [300, 3000];

    private const int ItemsPerPile = 27;
    private const float PileSpacing = 3.2f;
    private const int WarmUpFrames = 30;
    private const int Rounds = 5;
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
        try
        {
            renderer.Load();
            plainShader = Raylib.LoadShaderFromMemory(PlainVertex, LitShaderSource.PlainHeader + LitShaderSource.LitFragment);
            var plainLocations = ShaderLocations.Find(plainShader);
            material = Raylib.LoadMaterialDefault();
            material.Shader = plainShader;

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

                for (int i = 0; i < WarmUpFrames; i++)
                {
                    DrawOurs(renderer, engine, renderWidth, renderHeight);
                    DrawPlain(renderer, items, view, renderHeight, material, plainLocations);
                }
                var ours = new double[Rounds];
                var plain = new double[Rounds];
                for (int round = 0; round < Rounds; round++)
                {
                    long start = Stopwatch.GetTimestamp();
                    for (int i = 0; i < FramesPerBlock; i++)
                        DrawOurs(renderer, engine, renderWidth, renderHeight);
                    ours[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerBlock;

                    start = Stopwatch.GetTimestamp();
                    for (int i = 0; i < FramesPerBlock; i++)
                        DrawPlain(renderer, items, view, renderHeight, material, plainLocations);
                    plain[round] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / FramesPerBlock;
                }

                double oursMedian = FrameTimeReport.Percentile(ours, 0.5);
                double plainMedian = FrameTimeReport.Percentile(plain, 0.5);
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"Render bench, {count} items at {renderWidth}x{renderHeight}: ours {oursMedian:0.00} ms per frame ({renderer.DrawCalls} draw calls), "
                    + $"plain loop {plainMedian:0.00} ms ({items.Count} draw calls); ratio ours / plain {oursMedian / plainMedian:0.00}."));
            }
        }
        finally
        {
            // Unloading the material also unloads its shader, the plain one.
            if (material.Maps != null)
                Raylib.UnloadMaterial(material);
            else if (plainShader.Id != 0)
                Raylib.UnloadShader(plainShader);
            renderer.Unload();
            Raylib.CloseWindow();
        }
        return ExitCodes.Success;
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

    private static void DrawPlain(SceneRenderer renderer, List<ShapeDrawItem> items, CameraView view, int screenHeight, Material material, ShaderLocations locations)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(GlSpace.Color(view.Background));
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        Raylib.BeginMode3D(new Camera3D(view.Position, view.Target, view.Up, view.FieldOfView, CameraProjection.Perspective));
        Rlgl.EnableShader(material.Shader.Id);
        SceneLighting.Apply(locations, view, 0f);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            material.Maps[(int)MaterialMapIndex.Albedo].Color = GlSpace.Color(item.Color);
            Raylib.DrawMesh(renderer.ShapeMesh(item, view, screenHeight), material, GlSpace.ForRaylib(SceneRenderer.ShapeWorld(item)));
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }
}
