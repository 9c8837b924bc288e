using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Navigation;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The scripted player of <c>--autoplay</c>: presses the splash's start button, then plays a level
/// from what its scene holds. It loads goods a market wants at their spawner, delivers them, pays
/// upgrade fields when the gold covers them (the field named <see cref="ShipFieldName"/> first, then
/// <see cref="CargoFieldName"/>, then any other), leaves to the ships the kinds they carry once one
/// sails, and stops when every locked island has opened.
/// <para>It steers only as a person would: through the stick keys of the engine's input, pressed in
/// one frame for the next (the input latches a press until the next frame, so a window's own key
/// reading between frames does not lose it). Objects named <see cref="ApproachName"/> are waypoints
/// for targets that cannot be walked to in a straight line, such as the end of a pier.</para>
/// </summary>
internal sealed class Autoplayer : IDisposable
{
    public const string ShipFieldName = "ShipYard";
    public const string CargoFieldName = "CargoField";
    public const string ApproachName = "Approach";

    /// <summary>With <c>--screenshot</c>, the game time the player has played before the window opens.</summary>
    public const float ScreenshotLeadSeconds = 20f;

    /// <summary>Real seconds the splash stays up before the start button is pressed, so a watcher sees it.</summary>
    private const float SplashSeconds = 0.6f;

    private const float PlayAheadFrameSeconds = 1f / 60f;
    private const float WaypointReach = 0.8f;
    private const float StandReach = 0.55f;
    private const float StandDrift = 1.3f;
    private const float ClearanceRadius = 0.3f;
    private const float SampleSpacing = 0.5f;
    private const float LoadPatience = 1.5f;
    private const float LoadTimeout = 12f;
    private const float DeliverTimeout = 6f;
    private const float PayTimeout = 10f;
    private const float IdleSeconds = 0.5f;

    /// <summary>Far enough from a field's centre to be off it (its slab is 2.6 wide, the captain 1.2).</summary>
    private const float StepOffDistance = 3.2f;

    private readonly GameEngine _engine;
    private readonly Action _onFrame;
    private readonly Action<Scene> _onSceneLoaded;

    private readonly List<UpgradeField> _fields = new();
    private readonly List<ItemDemandComponent> _markets = new();
    private readonly List<ItemSpawner> _spawners = new();
    private readonly List<AIShip> _ships = new();
    private readonly List<NeedyIsLand> _islands = new();
    private readonly List<SceneObject> _approaches = new();
    private readonly List<StartGameButton> _startButtons = new();
    private readonly Vector3[] _route = new Vector3[2];

    private GridLayout3D? _cargo;
    private Goal _goal;
    private Component? _goalTarget;
    private ItemType? _goalKind;
    private int _goalLevel;
    private float _goalStarted;
    private float _emptySince;
    private int _routeLength;
    private int _routeIndex;
    private bool _standing;
    private float _ditherCarry;
    private float _splashShownAt = -1f;
    private bool _started;
    private (Decision Kind, string? Subject, string? Place, int Amount, int Level) _lastDecision;

    public Autoplayer(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _onFrame = OnFrame;
        _onSceneLoaded = OnSceneLoaded;
        engine.FrameSystems += _onFrame;
        engine.Scenes.SceneLoaded += _onSceneLoaded;
    }

    private enum Goal
    {
        None,
        Load,
        Deliver,
        Pay,
        Idle,
    }

    private enum Decision
    {
        None,
        PressStart,
        Pay,
        Deliver,
        Load,
        Wait,
        Finish,
    }

    /// <summary>The engine played in.</summary>
    public GameEngine Engine => _engine;

    /// <summary>Set once every locked island of the level has opened; the player then stands still.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Whether the start button has been pressed in the current level.</summary>
    public bool PressedStart => _started;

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
        ReleaseKeys();
    }

    private void OnSceneLoaded(Scene scene)
    {
        _fields.Clear();
        _markets.Clear();
        _spawners.Clear();
        _ships.Clear();
        _islands.Clear();
        _approaches.Clear();
        _startButtons.Clear();
        _engine.Find.All(_fields, includeInactive: true);
        _engine.Find.All(_markets, includeInactive: true);
        _engine.Find.All(_spawners, includeInactive: true);
        _engine.Find.All(_ships, includeInactive: true);
        _engine.Find.All(_islands, includeInactive: true);
        _engine.Find.All(_startButtons, includeInactive: true);
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectApproaches(roots[i]);
        _cargo = null;
        _goal = Goal.None;
        _goalTarget = null;
        _started = false;
        _splashShownAt = -1f;
        IsFinished = false;
        _lastDecision = default;
        ReleaseKeys();
    }

    private void CollectApproaches(SceneObject sceneObject)
    {
        if (sceneObject.Name == ApproachName)
            _approaches.Add(sceneObject);
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectApproaches(children[i].SceneObject);
    }

    private void OnFrame()
    {
        var manager = GameManager.Instance;
        var player = PlayerStack.player;
        if (manager == null || player == null || manager.Engine != _engine || IsFinished)
            return;
        if (!manager.Running)
        {
            PressStartWhenShown();
            return;
        }
        if (AllIslandsOpen())
        {
            IsFinished = true;
            ReleaseKeys();
            if (IsNewDecision(Decision.Finish))
                Log.Info("Autoplay: every island is open; the scripted run is complete.");
            return;
        }
        _cargo ??= player.SceneObject.FindBelow<GridLayout3D>();

        if (_goal == Goal.None || IsGoalDone(manager, player))
            ChooseGoal(manager, player);
        Steer(player.Transform.Position);
    }

    private void PressStartWhenShown()
    {
        for (int i = 0; i < _startButtons.Count; i++)
        {
            var start = _startButtons[i];
            if (start == null || !start.SceneObject.IsActiveInTree || start.Btn is null)
                continue;
            float now = _engine.Time.UnscaledTime;
            if (_splashShownAt < 0f)
                _splashShownAt = now;
            if (now - _splashShownAt < SplashSeconds)
                return;
            if (start.Btn.Click())
            {
                _started = true;
                if (IsNewDecision(Decision.PressStart, start.Name))
                    Log.Info($"Autoplay: pressed {start.Name}.");
            }
            return;
        }
    }

    private bool AllIslandsOpen()
    {
        bool anyLocked = false;
        for (int i = 0; i < _islands.Count; i++)
        {
            var island = _islands[i];
            // Island 1 is open from the start without ever being unlocked.
            if (island == null || island.BuildingId == 1)
                continue;
            anyLocked = true;
            if (!island.IsUnlock)
                return false;
        }
        return anyLocked;
    }

    private bool IsGoalDone(GameManager manager, PlayerStack player)
    {
        float elapsed = _engine.Time.Time - _goalStarted;
        var stack = player.stack;
        switch (_goal)
        {
            case Goal.Pay:
            {
                var field = _goalTarget as UpgradeField;
                return field == null || !field.Enabled || !field.SceneObject.IsActiveInTree || field.Level > _goalLevel
                    || manager.Gold <= 0 || elapsed > PayTimeout;
            }
            case Goal.Deliver:
            {
                var market = _goalTarget as ItemDemandComponent;
                return market == null || !market.SceneObject.IsActiveInTree || !CarriesWanted(market) || elapsed > DeliverTimeout;
            }
            case Goal.Load:
            {
                var spawner = _goalTarget as ItemSpawner;
                if (spawner == null || stack == null || _goalKind is null || stack.IsFull || elapsed > LoadTimeout)
                    return true;
                int carried = Carried(_goalKind);
                if (carried >= Outstanding(_goalKind))
                    return true;
                // A spawner that has run dry while something is loaded is not waited for long.
                bool dry = spawner.stack == null || spawner.stack.CurrentCapacity == 0;
                if (!dry || carried == 0 || !_standing)
                {
                    _emptySince = _engine.Time.Time;
                    return false;
                }
                return _engine.Time.Time - _emptySince > LoadPatience;
            }
            case Goal.Idle:
                return elapsed > IdleSeconds;
            default:
                return true;
        }
    }

    private void ChooseGoal(GameManager manager, PlayerStack player)
    {
        _goalStarted = _engine.Time.Time;
        _emptySince = _goalStarted;
        var field = FieldToPay(manager.Gold);
        if (field is not null)
        {
            SetGoal(Goal.Pay, field, null, player);
            _goalLevel = field.Level;
            if (IsNewDecision(Decision.Pay, field.Name, null, field.RemainingCost, field.Level))
                Log.Info($"Autoplay: paying {field.RemainingCost} gold into {field.Name} (level {field.Level}).");
            return;
        }
        for (int i = 0; i < _markets.Count; i++)
        {
            var market = _markets[i];
            if (IsLive(market) && CarriesWanted(market))
            {
                SetGoal(Goal.Deliver, market, null, player);
                if (IsNewDecision(Decision.Deliver, market.Name))
                    Log.Info($"Autoplay: delivering to {market.Name}.");
                return;
            }
        }
        var stack = player.stack;
        if (stack != null && !stack.IsFull)
        {
            for (int i = 0; i < _spawners.Count; i++)
            {
                var spawner = _spawners[i];
                var kind = spawner.item;
                if (!IsLive(spawner) || kind is null || !stack.lookingFor.Contains(kind) || IsLeftToShips(kind))
                    continue;
                if (Outstanding(kind) > Carried(kind))
                {
                    SetGoal(Goal.Load, spawner, kind, player);
                    if (IsNewDecision(Decision.Load, kind.Name, spawner.Name))
                        Log.Info($"Autoplay: loading {kind.Name} at {spawner.Name}.");
                    return;
                }
            }
        }
        SetGoal(Goal.Idle, null, null, player);
        if (IsNewDecision(Decision.Wait))
            Log.Info("Autoplay: waiting for a demand it can serve.");
    }

    /// <summary>The field to pay now: the ship field while it is open (saving up for it), then cargo, then any other the gold covers.</summary>
    private UpgradeField? FieldToPay(int gold)
    {
        var ship = FindField(ShipFieldName);
        if (ship is not null)
            return ship.RemainingCost <= gold ? ship : null;
        var cargo = FindField(CargoFieldName);
        if (cargo is not null && cargo.RemainingCost <= gold)
            return cargo;
        for (int i = 0; i < _fields.Count; i++)
        {
            var field = _fields[i];
            if (IsPayable(field) && field.RemainingCost <= gold)
                return field;
        }
        return null;
    }

    private UpgradeField? FindField(string name)
    {
        for (int i = 0; i < _fields.Count; i++)
        {
            var field = _fields[i];
            if (IsPayable(field) && field.Name == name)
                return field;
        }
        return null;
    }

    private static bool IsPayable(UpgradeField field) =>
        field != null && field.Enabled && field.SceneObject.IsActiveInTree && field.RemainingCost > 0;

    private static bool IsLive(Component component) => component != null && component.SceneObject.IsActiveInTree;

    /// <summary>A kind that a sailing ship carries is left to it, so the ships have work.</summary>
    private bool IsLeftToShips(ItemType kind)
    {
        for (int i = 0; i < _ships.Count; i++)
        {
            var ship = _ships[i];
            if (!IsLive(ship))
                continue;
            var hold = ship.Get<ItemStack>();
            if (hold != null && hold.lookingFor.Contains(kind))
                return true;
        }
        return false;
    }

    private bool CarriesWanted(ItemDemandComponent market)
    {
        var entries = market.demand;
        for (int i = 0; i < entries.Count; i++)
        {
            var (kind, count) = entries.GetAt(i);
            if (count > 0 && Carried(kind) > 0)
                return true;
        }
        return false;
    }

    /// <summary>How many of <paramref name="kind"/> the open markets still want.</summary>
    private int Outstanding(ItemType kind)
    {
        int total = 0;
        for (int i = 0; i < _markets.Count; i++)
        {
            var market = _markets[i];
            if (IsLive(market) && market.demand.TryGetValue(kind, out int count) && count > 0)
                total += count;
        }
        return total;
    }

    /// <summary>Items of <paramref name="kind"/> on the captain's back, told apart by the name of the kind's template.</summary>
    private int Carried(ItemType kind)
    {
        var cargo = _cargo;
        var template = kind.template;
        if (cargo == null || template is null)
            return 0;
        int count = 0;
        var children = cargo.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == template.Name)
                count++;
        }
        return count;
    }

    private void SetGoal(Goal goal, Component? target, ItemType? kind, PlayerStack player)
    {
        _goal = goal;
        _goalTarget = target;
        _goalKind = kind;
        _standing = false;
        _routeIndex = 0;
        _routeLength = 0;
        if (target is null)
            return;
        var from = player.Transform.Position;
        var to = target.Transform.Position;
        // A field pays only when it is stepped onto, so a captain already standing on it steps off first.
        if (goal == Goal.Pay && Flat(to - from).Length() < StepOffDistance && TryStepOff(from, to, out var aside))
        {
            _route[_routeLength++] = aside;
            _route[_routeLength++] = to;
            return;
        }
        SceneObject? via = null;
        if (!IsWalkable(from, to))
            via = BestApproach(from, to);
        if (via is not null)
            _route[_routeLength++] = via.Transform.Position;
        _route[_routeLength++] = to;
    }

    /// <summary>A walkable spot beside the field, clear of it, in the first of four directions that has one.</summary>
    private bool TryStepOff(Vector3 from, Vector3 field, out Vector3 aside)
    {
        var away = Flat(from - field);
        var first = away.LengthSquared() > 1e-4f ? Vector2.Normalize(away) : Axes.ScreenUp;
        for (int turn = 0; turn < 4; turn++)
        {
            // Straight away from the field first, then to the sides, then through it.
            var direction = turn switch
            {
                0 => first,
                1 => new Vector2(-first.Y, first.X),
                2 => new Vector2(first.Y, -first.X),
                _ => -first,
            };
            aside = field + (new Vector3(direction.X, 0f, direction.Y) * StepOffDistance);
            if (IsWalkable(from, aside))
                return true;
        }
        aside = from;
        return false;
    }

    private SceneObject? BestApproach(Vector3 from, Vector3 to)
    {
        SceneObject? best = null;
        float bestLength = float.MaxValue;
        for (int i = 0; i < _approaches.Count; i++)
        {
            var approach = _approaches[i];
            if (approach == null || !approach.IsActiveInTree)
                continue;
            var point = approach.Transform.Position;
            float length = Flat(point - from).Length() + Flat(to - point).Length();
            if (length < bestLength && IsWalkable(from, point) && IsWalkable(point, to))
            {
                best = approach;
                bestLength = length;
            }
        }
        return best;
    }

    /// <summary>Whether the captain can walk the straight line between two points without leaving the ground.</summary>
    private bool IsWalkable(Vector3 from, Vector3 to)
    {
        var navigation = _engine.Navigation;
        float length = Flat(to - from).Length();
        int samples = Math.Max(1, (int)MathF.Ceiling(length / SampleSpacing));
        for (int i = 1; i <= samples; i++)
        {
            var point = Vector3.Lerp(from, to, i / (float)samples);
            if (!navigation.IsOnSurface(NavigationAreaKind.Walkable, point, ClearanceRadius))
                return false;
        }
        return true;
    }

    private void Steer(Vector3 position)
    {
        if (_routeLength == 0)
        {
            ReleaseKeys();
            return;
        }
        bool last = _routeIndex == _routeLength - 1;
        var offset = Flat(_route[_routeIndex] - position);
        float distance = offset.Length();
        if (!last && distance <= WaypointReach)
        {
            _routeIndex++;
            Steer(position);
            return;
        }
        // Standing still on the target until pushed off it keeps the stick from twitching around the spot.
        if (last && (distance <= StandReach || (_standing && distance <= StandDrift)))
        {
            _standing = true;
            ReleaseKeys();
            return;
        }
        _standing = false;
        HoldDirection(offset);
    }

    /// <summary>
    /// Presses the stick keys for a world direction. Keys give eight headings; the two around the
    /// wanted one take turns in the share that averages to it, so the captain walks a straight line.
    /// </summary>
    private void HoldDirection(Vector2 worldOffset)
    {
        float heading = MathF.Atan2(worldOffset.X, worldOffset.Y) * (180f / MathF.PI);
        float cameraYaw = _engine.Find.MainCamera?.Transform.WorldAngles.Y ?? 0f;
        float onScreen = Wrap(heading - cameraYaw);
        float octant = onScreen / 45f;
        int lower = (int)MathF.Floor(octant);
        _ditherCarry += octant - lower;
        int chosen = lower;
        if (_ditherCarry >= 1f)
        {
            _ditherCarry -= 1f;
            chosen = lower + 1;
        }
        chosen &= 7;
        // Octants clockwise from screen-up: up, up-right, right, down-right, down, down-left, left, up-left.
        bool up = chosen is 7 or 0 or 1;
        bool right = chosen is 1 or 2 or 3;
        bool down = chosen is 3 or 4 or 5;
        bool left = chosen is 5 or 6 or 7;
        var input = _engine.Input;
        input.SetKey(Key.W, up);
        input.SetKey(Key.D, right);
        input.SetKey(Key.S, down);
        input.SetKey(Key.A, left);
    }

    private void ReleaseKeys()
    {
        var input = _engine.Input;
        input.SetKey(Key.W, false);
        input.SetKey(Key.A, false);
        input.SetKey(Key.S, false);
        input.SetKey(Key.D, false);
    }

    /// <summary>
    /// Whether a decision differs from the last one logged, told apart by what its line would say, so a
    /// decision taken again logs nothing and no line is formatted for it.
    /// </summary>
    private bool IsNewDecision(Decision kind, string? subject = null, string? place = null, int amount = 0, int level = 0)
    {
        var decision = (kind, subject, place, amount, level);
        if (decision == _lastDecision)
            return false;
        _lastDecision = decision;
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
