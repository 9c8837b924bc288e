using System.Numerics;
using HarbourIsles.Devices;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The scripted player of <c>--autoplay</c>: presses the splash's start button, then plays a level
/// from what its scene holds. It loads goods a market wants at their spawner, delivers them, pays
/// upgrade fields when the gold covers them, leaves to the ships the kinds they carry once one sails,
/// and stops when every locked island has opened. Adverts on the screen come first: it watches them
/// and closes them (<see cref="AdvertWatcher"/>). Each frame it then settles the errand
/// (<see cref="ErrandChooser"/>), plans the way there (<see cref="RoutePlanner"/>) and steers along it
/// with the stick keys (<see cref="StickDriver"/>).
/// </summary>
internal sealed class Autoplayer : IDisposable
{
    /// <summary>With <c>--screenshot</c>, the game time the player has played before the window opens.</summary>
    public const float ScreenshotLeadSeconds = 20f;

    private const float PlayAheadFrameSeconds = 1f / 60f;

    private readonly GameEngine _engine;
    private readonly Action _onFrame;
    private readonly Action<Scene> _onSceneLoaded;

    private readonly LevelSurvey _level = new();
    private readonly CargoTally _cargo = new();
    private readonly ProgressLog _log = new();
    private readonly StartButtonPresser _startButton;
    private readonly ErrandChooser _errands;
    private readonly RoutePlanner _routes;
    private readonly StickDriver _stick;
    private readonly AdvertWatcher _adverts;

    public Autoplayer(GameEngine engine, PhoneScreen? phone = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _startButton = new StartButtonPresser(engine, _log);
        _errands = new ErrandChooser(engine, _level, _cargo, _log);
        _routes = new RoutePlanner(engine, _level);
        _stick = new StickDriver(engine);
        _adverts = new AdvertWatcher(engine, _log, phone);
        _onFrame = OnFrame;
        _onSceneLoaded = OnSceneLoaded;
        engine.FrameSystems += _onFrame;
        engine.Scenes.SceneLoaded += _onSceneLoaded;
    }

    /// <summary>The engine played in.</summary>
    public GameEngine Engine => _engine;

    /// <summary>Set once every locked island of the level has opened; the player then stands still.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether the start button has been pressed in the current level.</summary>
    public bool PressedStart => _startButton.PressedStart;

    /// <summary>Plays <paramref name="seconds"/> of game time at once, in fixed frames, before anything is shown.</summary>
    public void PlayAhead(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / PlayAheadFrameSeconds);
        for (int i = 0; i < frames && !_engine.QuitRequested; i++)
            _engine.Step(PlayAheadFrameSeconds);
    }

    /// <summary>
    /// Plays in fixed frames, before anything is shown, until <paramref name="reached"/> holds (checked
    /// before every frame) or <paramref name="limitSeconds"/> of game time have been played; whether it held.
    /// </summary>
    public bool PlayAheadUntil(Func<GameEngine, bool> reached, float limitSeconds)
    {
        ArgumentNullException.ThrowIfNull(reached);
        int frames = (int)MathF.Ceiling(limitSeconds / PlayAheadFrameSeconds);
        for (int i = 0; i < frames && !_engine.QuitRequested; i++)
        {
            if (reached(_engine))
                return true;
            _engine.Step(PlayAheadFrameSeconds);
        }
        return reached(_engine);
    }

    public void Dispose()
    {
        _engine.FrameSystems -= _onFrame;
        _engine.Scenes.SceneLoaded -= _onSceneLoaded;
        _stick.ReleaseKeys();
    }

    private void OnSceneLoaded(Scene scene)
    {
        _level.Take(_engine, scene);
        _adverts.Take();
        _cargo.Forget();
        _errands.Forget();
        _startButton.Forget();
        IsFinished = false;
        _log.Forget();
        _stick.ReleaseKeys();
    }

    private void OnFrame()
    {
        var manager = GameManager.Instance;
        var player = PlayerStack.player;
        if (manager == null || player == null || manager.Engine != _engine || IsFinished)
            return;
        if (_adverts.Attend())
        {
            _stick.ReleaseKeys();
            return;
        }
        if (!manager.Running)
        {
            _startButton.PressWhenShown(_level.StartButtons);
            return;
        }
        if (_level.AllIslandsOpen())
        {
            IsFinished = true;
            _stick.ReleaseKeys();
            _log.Finished();
            return;
        }
        _cargo.FindOn(player);

        if (!_errands.HasErrand || _errands.IsDone(manager, player, _stick.IsStanding))
        {
            _errands.ChooseNext(manager, player);
            SetOut(player.Transform.Position);
        }
        _stick.Steer(player.Transform.Position);
    }

    /// <summary>Starts the walk to the errand just chosen, from where the captain stands.</summary>
    private void SetOut(Vector3 from)
    {
        _stick.Restart();
        if (_errands.Target is { } target)
            _routes.Plan(from, target.Transform.Position, _errands.TargetWantsSteppingOnto, _stick.Route);
    }
}
