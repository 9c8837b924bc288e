using System.Numerics;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Engine.Visuals;
using HarbourIsles.Game.Control;
using HarbourIsles.Game.Tests.Fixtures;

namespace HarbourIsles.Game.Tests.Control;

/// <summary>
/// A 1080 × 1920 screen stepped at one physics step per frame, a main camera turned 30° about the
/// vertical, and a player with a navigation agent (no areas, so it moves freely) and the stick.
/// The stick's visuals sit in a canvas rectangle that does not start at the screen's corner.
/// </summary>
internal sealed class JoystickScene : IDisposable
{
    public const float CameraYaw = 30f;
    public const float FullDeflection = 108f;

    public JoystickScene()
    {
        Host = new GameTestHost(new HeadlessHostOptions { FrameDelta = 0.02f, ScreenWidth = 1080, ScreenHeight = 1920 });
        var engine = Host.Engine;

        var camera = engine.Objects.Create("Main Camera");
        camera.Transform.LocalAngles = new Vector3(40f, CameraYaw, 0f);
        camera.Add<Camera>().IsMain = true;

        var canvas = engine.Objects.Create("Canvas").Add<UiRect>();
        canvas.Anchor = Vector2.Zero;
        canvas.Pivot = Vector2.Zero;
        canvas.AnchoredPosition = new Vector2(20f, 40f);
        canvas.Size = new Vector2(1000f, 1800f);
        JoystickVisual = engine.Objects.CreateChild(canvas.SceneObject, "Stick").Add<UiRect>();
        PointerVisual = engine.Objects.CreateChild(canvas.SceneObject, "Knob").Add<UiRect>();
        PointerVisual.Anchor = new Vector2(1f, 1f);

        Player = engine.Objects.Create("Player");
        Player.Transform.Position = new Vector3(2f, 0f, 3f);
        (_, Controller) = Player.AddConfigured<NavigationAgent, JoystickController>((_, controller) =>
        {
            controller._joystickVisual = JoystickVisual;
            controller._pointerVisual = PointerVisual;
            controller.OnTapStart.Add(() => Taps.Add("start"));
            controller.OnTapStop.Add(() => Taps.Add("stop"));
        });
    }

    public GameTestHost Host { get; }

    public SceneObject Player { get; }

    public JoystickController Controller { get; }

    public UiRect JoystickVisual { get; }

    public UiRect PointerVisual { get; }

    /// <summary>"start" and "stop" as the tap action lists run.</summary>
    public List<string> Taps { get; } = new();

    public Vector3 Position => Player.Transform.Position;

    public float Facing => Player.Transform.WorldAngles.Y;

    public static Vector2 ScreenCenter => new(540f, 960f);

    /// <summary>The world direction of a heading at <paramref name="offset"/> degrees clockwise from screen-up.</summary>
    public static Vector3 HeadingDirection(float offset) =>
        Vector3.Transform(Vector3.UnitZ, Rotations.AroundAxis(CameraYaw + offset, Axes.Up));

    /// <summary>Presses at <paramref name="start"/> for one step, then drags to <paramref name="end"/> for <paramref name="steps"/> steps.</summary>
    public void Drag(Vector2 start, Vector2 end, int steps)
    {
        Host.PointerDown(start);
        Host.StepFrames(1);
        Host.PointerMove(end);
        Host.StepFrames(steps);
    }

    public void Dispose() => Host.Dispose();
}
