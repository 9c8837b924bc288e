using System.Numerics;
using HarbourIsles.Devices;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The scripted player of <c>--autoplay</c>: presses the splash's start button, then plays whatever
/// level the scene holds, to its exit, and on into the next level. It loads goods the markets want at
/// their spawners, delivers them, pays upgrade fields when the gold covers them, leaves to the ships
/// the kinds they carry while they keep up, and walks into the exit once the last island's quota has
/// revealed it. Adverts on the screen come first: it watches them and closes them
/// (<see cref="AdvertWatcher"/>). Each frame it then settles the errand (<see cref="ErrandChooser"/>),
/// plans the way there over the walkable ground (<see cref="RoutePlanner"/>), steers along it with the
/// stick keys (<see cref="StickDriver"/>) and watches that it gets anywhere (<see cref="ProgressWatch"/>).
/// With <see cref="LevelLimit"/> set it finishes the run after that many exits, once the next scene has loaded.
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
    private readonly ProgressWatch _progress = new();
    private readonly LevelTally _tally;
    private readonly StartButtonPresser _startButton;
    private readonly ErrandChooser _errands;
    private readonly RoutePlanner _routes;
    private readonly StickDriver _stick;
    private readonly AdvertWatcher _adverts;
    private readonly LevelExits _exits;
    private readonly RewardSeeker _rewards;
    private readonly RewardPanelPresser _panels;
    private readonly Func<Component, bool> _canReach;
    private TriggerVolume? _captainVolume;
    private float _runningSince = -1f;
    private bool _islandsOpen;

    public Autoplayer(GameEngine engine, PhoneScreen? phone = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _tally = new LevelTally(engine);
        _startButton = new StartButtonPresser(engine, _log);
        _routes = new RoutePlanner(engine, _level);
        _errands = new ErrandChooser(engine, _level, _cargo, _log, _routes);
        _stick = new StickDriver(engine);
        _adverts = new AdvertWatcher(engine, _log, phone);
        _exits = new LevelExits(engine);
        _rewards = new RewardSeeker(engine);
        _panels = new RewardPanelPresser(engine, _log);
        _panels.Rewarded += _ => _tally.CountReward();
        _canReach = _errands.CanReach;
        _onFrame = OnFrame;
        _onSceneLoaded = OnSceneLoaded;
        engine.FrameSystems += _onFrame;
        engine.Scenes.SceneLoaded += _onSceneLoaded;
    }

    /// <summary>The engine played in.</summary>
    public GameEngine Engine => _engine;

    /// <summary>
    /// Whether the player walks into the chest and the reward pickups (true by default). A benchmark of
    /// the frame leaves them, so its frames measure the harbour at work rather than a level sped on by
    /// its rewards, which opens islands and grows stacks (work done once) inside the measured frames.
    /// </summary>
    public bool TakesRewards { get; set; } = true;

    /// <summary>Level exits to take before the run is over; null plays on for ever.</summary>
    public int? LevelLimit { get; set; }

    /// <summary>Exits taken so far in the run.</summary>
    public int ExitsTaken { get; private set; }

    /// <summary>Whether the run has taken every exit <see cref="LevelLimit"/> asked for.</summary>
    public bool ReachedLevelLimit => LevelLimit is int limit && ExitsTaken >= limit;

    /// <summary>
    /// Set when the run is over: <see cref="LevelLimit"/> exits taken and the next scene loaded, or (with a
    /// limit) a level with nothing to play. The player then stands still and the engine is asked to quit.
    /// </summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether the scripted player has seen every island of the level being played open.</summary>
    public bool AllIslandsOpen => _islandsOpen;

    /// <summary>Whether the start button has been pressed in the current level.</summary>
    public bool PressedStart => _startButton.PressedStart;

    /// <summary>One report per level scene visited, in order; the last is the one being played.</summary>
    public IReadOnlyList<LevelReport> Reports => _tally.Reports;

    /// <summary>The report of the level being played; null before the first one loaded.</summary>
    public LevelReport? Current => _tally.Current;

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
        _panels.Clear();
        _engine.FrameSystems -= _onFrame;
        _engine.Scenes.SceneLoaded -= _onSceneLoaded;
        _tally.LetGo();
        _stick.ReleaseKeys();
    }

    private void OnSceneLoaded(Scene scene)
    {
        FinishLevel(scene);
        _stick.ReleaseKeys();
        _stick.Restart();
        if (IsFinished)
            return;
        _level.Take(_engine, scene);
        _exits.Take();
        _rewards.Forget();
        _panels.Take();
        _adverts.Take();
        _cargo.Forget();
        _errands.Forget();
        _startButton.Forget();
        _log.Forget();
        _progress.ForgetLevel(_engine.Time.Time);
        _routes.TakeCaptain(_level.Captain?.SceneObject);
        _captainVolume = _level.Captain?.SceneObject.Get<TriggerVolume>();
        _islandsOpen = false;
        _runningSince = -1f;
        // The start scene only opens the saved level; it gets no report.
        if (scene.BuildIndex <= 0)
            return;
        var report = _tally.Begin(scene, _level);
        report.HasExit = _exits.Count > 0;
        if (ReachedLevelLimit)
        {
            // The scene the last exit led to is seen loaded (and its arrival recorded), not played.
            Finish();
            _log.RunComplete(ExitsTaken);
            return;
        }
        if (report.NothingToPlay is { } reason)
        {
            _log.NothingToPlay(scene.Name, reason);
            // A bounded run would wait for an exit that never comes.
            if (LevelLimit is not null)
                Finish();
        }
        else if (!report.HasExit)
        {
            _log.NoExit(scene.Name);
        }
    }

    /// <summary>
    /// Closes the report of the level left: it was left through its exit when the exit had been revealed
    /// and the scene now loaded is the one leaving a level leads to (the next, or the last again).
    /// </summary>
    private void FinishLevel(Scene next)
    {
        var report = _tally.Current;
        _tally.LetGo();
        if (report is null || report.NothingToPlay is not null)
            return;
        report.Replans = _progress.Replans;
        report.GiveUps = _progress.GiveUps;
        report.Standstills = _progress.Standstills;
        int onward = Math.Clamp(report.BuildIndex + 1, 1, _engine.Scenes.SceneCount - 1);
        if (report.ExitRevealed && next.BuildIndex == onward && !report.ExitTaken)
        {
            report.ExitTaken = true;
            ExitsTaken++;
            _log.LevelFinished(report);
        }
    }

    private void Finish()
    {
        IsFinished = true;
        _stick.ReleaseKeys();
        _engine.RequestQuit();
    }

    private void OnFrame()
    {
        if (IsFinished)
            return;
        _tally.CountFrame();
        var manager = GameManager.Instance;
        var player = PlayerStack.player;
        if (manager == null || player == null || manager.Engine != _engine || _level.Captain == null || _level.NothingToPlay is not null)
            return;
        _tally.Watch(manager);
        bool advert = _adverts.Attend();
        if (_panels.Attend(advert) || advert)
        {
            _stick.ReleaseKeys();
            return;
        }
        if (!manager.Running)
        {
            _startButton.PressWhenShown(_level.StartButtons);
            return;
        }
        if (_runningSince < 0f)
            _runningSince = _engine.Time.Time;
        _cargo.FindOn(player);
        Observe(manager, player);

        var position = player.Transform.Position;
        // New ground (an island and its bridge) may open a shorter way, or close the one being walked.
        if (_routes.Refresh() && _errands.Target is not null)
            SetOut(position, newErrand: false);
        if (!_errands.HasErrand || _errands.IsDone(manager, player, _stick.IsStanding, _captainVolume))
        {
            Choose(manager, player);
            SetOut(position, newErrand: true);
        }
        WatchTheWay(position);
        _stick.Steer(position);
    }

    /// <summary>Keeps the level's report and the happenings of the level up to date.</summary>
    private void Observe(GameManager manager, PlayerStack player)
    {
        var report = _tally.Current!;
        _tally.Observe(_level);
        if (!_islandsOpen && _level.AllIslandsOpen())
        {
            _islandsOpen = true;
            report.IslandsOpenSeconds = report.GameSeconds;
            if (_level.LockedIslandCount() > 0)
                _log.IslandsOpen(report.SceneName);
        }
        if (!report.ExitRevealed && _exits.Revealed() is { } exit)
        {
            report.ExitRevealed = true;
            report.ExitRevealedSeconds = report.GameSeconds;
            _log.ExitRevealed(report.SceneName, exit.SceneObject.Name);
            // The level is done; whatever the captain was about gives way to the exit.
            _errands.Drop();
        }
        long state = manager.Gold;
        state = (state * 31) + (player.stack != null ? player.stack.CurrentCapacity : 0);
        state = (state * 31) + _level.CompletedDemands();
        state = (state * 31) + _level.FieldLevels();
        state = (state * 31) + _level.OpenedIslandCount();
        if (_progress.CheckLevel(_engine.Time.Time, state))
        {
            _log.StandingStill(report.SceneName, ProgressWatch.LevelPatience);
            _errands.Unblock();
            _errands.ServesShipKinds = true;
            _errands.Drop();
        }
    }

    private void Choose(GameManager manager, PlayerStack player)
    {
        var position = player.Transform.Position;
        _errands.Locate(position);
        if (_exits.Revealed() is { } exit && !_errands.IsBlocked(exit))
        {
            // A reward right by the captain is still picked up on the way out.
            if (TryVisitReward(position, early: false))
                return;
            _errands.Visit(exit);
            _log.Visiting("the exit", exit.SceneObject.Name);
            return;
        }
        bool early = _engine.Time.Time - _runningSince < RewardSeeker.EarlySeconds;
        if (TryVisitReward(position, early))
            return;
        _errands.ChooseNext(manager, player);
    }

    private bool TryVisitReward(Vector3 position, bool early)
    {
        if (!TakesRewards)
            return false;
        if (_rewards.Choose(position, early, _canReach, out string what) is not { } reward)
            return false;
        _rewards.CountVisit(reward);
        _errands.Visit(reward);
        _log.Visiting(what, reward.SceneObject.Name);
        return true;
    }

    /// <summary>Starts the walk to the errand's target from where the captain stands.</summary>
    private void SetOut(Vector3 from, bool newErrand)
    {
        _stick.Restart();
        float now = _engine.Time.Time;
        if (newErrand)
            _progress.StartErrand(now);
        else
            _progress.StartWay(now);
        if (_errands.Target is not { } target)
            return;
        if (!_routes.Plan(from, target.Transform.Position, target, _errands.TargetWayEnd, _stick.Route))
        {
            _log.NoWay(target.SceneObject.Name);
            _errands.BlockTarget();
            _stick.Restart();
        }
    }

    /// <summary>Plans again when the captain comes no nearer, and gives the errand up when that does not help.</summary>
    private void WatchTheWay(Vector3 position)
    {
        var target = _errands.Target;
        bool walking = target is not null && _stick.Route.Count > 0 && !_stick.IsStanding;
        float remaining = walking ? ProgressWatch.RemainingWay(position, _stick.Route, _stick.NextIndex) : 0f;
        switch (_progress.CheckWalk(_engine.Time.Time, walking, remaining))
        {
            case ProgressWatch.Verdict.PlanAgain:
                _log.PlanningAgain(target!.SceneObject.Name, ProgressWatch.WalkPatience, position, _stick.Route[Math.Min(_stick.NextIndex, _stick.Route.Count - 1)]);
                SetOut(position, newErrand: false);
                break;
            case ProgressWatch.Verdict.GiveUp:
                _log.GivingUp(target!.SceneObject.Name);
                _errands.BlockTarget();
                _stick.Restart();
                break;
        }
    }
}
