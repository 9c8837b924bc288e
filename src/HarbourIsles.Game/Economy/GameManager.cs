using System.Collections;
using System.Numerics;
using HarbourIsles.Engine.Input;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The per-level gold manager: holds the player's gold, tells observers about every change, pays
/// gold in (<see cref="AddGold(Transform?, int)"/>) and takes it out (<see cref="TakeGold"/>) with small
/// flying coins from the coin pool, and keeps the level frozen at time scale 0 until
/// <see cref="Running"/> turns true. Other parts of the game reach it through <see cref="Instance"/>.
/// </summary>
public sealed class GameManager : Component, IFrameUpdate
{
    public const string COIN_PAY_SOUND = "CoinPay";
    public const string COIN_PAY_SOUND2 = "CoinPay2";
    public const string COIN_GAIN_SOUND = "Coins";
    public const string PREFS_GOLD_KEY = "gold";
    public const string PREFS_SEED = "seed";

    /// <summary>Gold every landing coin of a payment adds.</summary>
    private const int CoinLandingGold = 5;

    /// <summary>Coins every payment launches.</summary>
    internal const int CoinsPerPayment = 2;

    /// <summary>Coin routines made with the manager: more rarely run at once (a payment lasts three frames).</summary>
    private const int CoinRoutinesMadeAhead = 4;

    /// <summary>Coins that may be flying into the player at once without its child list growing.</summary>
    private const int CoinRoomAtPlayer = 8;

    /// <summary>Gold granted by the development key.</summary>
    private const int DevelopmentKeyGold = 500;

    /// <summary>A spent unit launches a coin when a draw from 0 to 99 reaches this (4 in 100).</summary>
    private const int SpendCoinThreshold = 96;

    /// <summary>Runs the level from creation and skips the normal start-up.</summary>
    [Config] internal bool _debug;

    /// <summary>Coins paid in fly to the player; coins paid out fly from it.</summary>
    [Config] internal SceneObject? _player;

    /// <summary>The coin kind, whose pool supplies every flying coin.</summary>
    [Config] internal ItemType? _coinItem;

    /// <summary>Every item kind of the level, the coin included; their pools are filled at creation.</summary>
    [Config] internal ItemType[] _items = Array.Empty<ItemType>();

    private bool _running;
    private int _gold;

    // The source of the next write of Gold, named by the manager's own paths just before they write.
    private GoldSource _nextSource;
    private bool _reportedMissingCoinSetup;

    // Landing callbacks are made once, so a flying coin allocates no delegate.
    private readonly Action<SceneObject?> _coinPaidIn;
    private readonly Action<SceneObject?> _coinPaidOut;

    // Coin routines, each started again once its last run is over: payments come with every delivery and every spent unit.
    private readonly List<CoinRoutine> _coinRoutines = new();

    public GameManager()
    {
        _coinPaidIn = AddGold;
        _coinPaidOut = RemoveGold;
        for (int i = 0; i < CoinRoutinesMadeAhead; i++)
            _coinRoutines.Add(new CoinRoutine(this));
    }

    /// <summary>The manager made last; never cleared, so after its level is gone it compares equal to null.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>Called once, when <see cref="Running"/> turns true.</summary>
    public event Action? OnStart;

    /// <summary>Called with (new gold, old gold) before the new value is stored, in subscription order.</summary>
    public event Action<int, int>? GoldChanged;

    /// <summary>
    /// Called after every change of the gold has been stored, with where it came from and by how much
    /// it changed, so a ledger can account for every coin.
    /// </summary>
    public event Action<GoldSource, long>? GoldBooked;

    /// <summary>
    /// Called after gold is paid to the player, with where it was paid, how much, and whether a
    /// landing coin paid it: a payment's amount at its origin when the amount arrives, then 5 at the
    /// player as each of its coins lands.
    /// </summary>
    public event Action<Transform?, int, bool>? GoldPaid;

    /// <summary>The player's gold. A write tells every <see cref="GoldChanged"/> listener first (they still read the old value), then stores; it neither saves nor clamps.</summary>
    public int Gold
    {
        get => _gold;
        set
        {
            var source = _nextSource;
            _nextSource = GoldSource.Unbooked;
            int old = _gold;
            GoldChanged?.Invoke(value, _gold);
            _gold = value;
            GoldBooked?.Invoke(source, (long)value - old);
        }
    }

    /// <summary>
    /// Whether the level runs. Turning it on calls the start listeners, hides the splash and sets
    /// time scale 1, once; turning it off only clears the flag (time keeps its scale).
    /// </summary>
    public bool Running
    {
        get => _running;
        set
        {
            if (value == _running)
                return;
            if (value)
            {
                OnStart?.Invoke();
                GlobalObject<EventManager>.Instance.DispatchClientEvent(ClientEventType.HiddenSplashPanel);
                Time.TimeScale = 1f;
            }
            _running = value;
        }
    }

    /// <summary>
    /// Pays <paramref name="amount"/> gold with two coins flying from <paramref name="origin"/> to the
    /// player: the "Coins" sound at once, the amount two frames later, and 5 more as each coin lands.
    /// </summary>
    public void AddGold(Transform? origin, int amount) => AddGold(origin, amount, GoldSource.Unbooked);

    /// <summary>As <see cref="AddGold(Transform?, int)"/>, booking the payment under <paramref name="source"/>.</summary>
    public void AddGold(Transform? origin, int amount, GoldSource source)
    {
        PlaySound(COIN_GAIN_SOUND);
        StartCoinRoutine(origin, _player?.Transform, amount, _coinPaidIn, payment: true, source);
    }

    /// <summary>
    /// Takes one unit of gold: the pay sound of <paramref name="payMode"/> (0 "CoinPay", 1 "CoinPay2",
    /// others silent), and now and then (4 draws in 100) a coin flying from the player to <paramref name="destination"/>.
    /// </summary>
    public void TakeGold(Transform? destination, int payMode)
    {
        if (payMode == 0)
            PlaySound(COIN_PAY_SOUND);
        else if (payMode == 1)
            PlaySound(COIN_PAY_SOUND2);
        SetGold(SaturatingAdd(_gold, -1), GoldSource.FieldPayment);
        if (Engine.Random.Between(0, 100) >= SpendCoinThreshold)
            StartCoinRoutine(_player?.Transform, destination, 1, _coinPaidOut, payment: false, GoldSource.FieldPayment);
    }

    /// <summary>Landing of a paid-in coin: the coin goes back to the pool, then gold rises by 5 (also without a coin).</summary>
    public void AddGold(SceneObject? coin)
    {
        // A coin that lands after its level is gone must not pay into a manager that no longer exists.
        if (!EngineObject.Exists(this))
            return;
        ReturnCoin(coin);
        SetGold(SaturatingAdd(_gold, CoinLandingGold), GoldSource.CoinLanding);
        GoldPaid?.Invoke(_player?.Transform, CoinLandingGold, true);
    }

    /// <summary>
    /// Gold arithmetic stops at the ends of the 32-bit range rather than wrapping round, so a huge
    /// reward can never turn a rich purse into a debt.
    /// </summary>
    public static int SaturatingAdd(int gold, int amount) =>
        (int)Math.Clamp((long)gold + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// The gold a level starts with. Nothing in play makes gold negative, so a negative saved value is
    /// damage (or the wrap-round of an older version) and the level starts from nothing instead.
    /// </summary>
    private static int LoadSavedGold(IPreferencesStore preferences)
    {
        int saved = preferences.GetInt(PREFS_GOLD_KEY, 0);
        if (saved >= 0)
            return saved;
        Log.Error($"The saved gold ({saved}) is negative; the level starts with 0 gold.");
        return 0;
    }

    /// <summary>Landing of a paid-out coin: the coin goes back to the pool; gold does not change.</summary>
    public void RemoveGold(SceneObject? coin)
    {
        if (!EngineObject.Exists(this))
            return;
        ReturnCoin(coin);
    }

    /// <summary>
    /// Sends a coin for every hundredth unit of <paramref name="amount"/> from <paramref name="origin"/> to
    /// <paramref name="destination"/> (landing calls <paramref name="callback"/> with it), and calls
    /// <paramref name="callback"/> at once without a coin for the other units; one unit per frame.
    /// </summary>
    public IEnumerator GoldAnimation(Transform? origin, Transform? destination, int amount, Action<SceneObject?> callback)
    {
        var routine = new CoinRoutine(this);
        routine.SetUp(origin, destination, amount, callback, payment: false);
        return routine;
    }

    /// <summary>Sends two coins one frame apart from <paramref name="origin"/> to <paramref name="destination"/>, then adds <paramref name="amount"/> to gold.</summary>
    public IEnumerator GoldAnimation2(Transform? origin, Transform? destination, int amount, Action<SceneObject?> callback)
    {
        var routine = new CoinRoutine(this);
        routine.SetUp(origin, destination, amount, callback, payment: true);
        return routine;
    }

    /// <summary>Wipes all saved progress and starts again from the first level.</summary>
    public void ResetGame()
    {
        var preferences = Engine.Preferences;
        preferences.DeleteAll();
        // Without a flush the wiped store would live only in memory and the old progress come back after a crash.
        preferences.Flush();
        SetGold(0, GoldSource.Reset);
        var shell = App.Instance;
        if (shell != null)
            shell.upgradeLevels.Clear();
        Engine.Scenes.LoadScene(1);
    }

    /// <summary>
    /// Ends the level: the chest comes back, the spawn groups get a new seed, gold and upgrade
    /// payments start from nothing, and the next level scene loads (the last one loads itself again).
    /// </summary>
    public void NextLevel()
    {
        var preferences = Engine.Preferences;
        preferences.DeleteKey(ChestGold.PREFS_KEY);
        preferences.SetInt(PREFS_SEED, (int)(Time.Time * 10f));
        SetGold(0, GoldSource.LevelEnd);
        preferences.SetInt(PREFS_GOLD_KEY, 0);
        var shell = App.Instance;
        if (shell != null)
            shell.upgradeLevels.Clear();
        Engine.Scenes.LoadScene(NextLevelIndex(Engine.Scenes.ActiveSceneIndex, Engine.Scenes.SceneCount));
    }

    /// <summary>The scene after <paramref name="activeIndex"/>, kept among the level scenes 1 to <paramref name="sceneCount"/> − 1.</summary>
    internal static int NextLevelIndex(int activeIndex, int sceneCount)
    {
        int next = activeIndex + 1;
        int last = sceneCount - 1;
        if (next < 1)
            return 1;
        return next > last ? last : next;
    }

    void IFrameUpdate.OnFrame()
    {
        if (Engine.Input.KeyWentDown(Key.Space))
            AddGold(Transform, DevelopmentKeyGold, GoldSource.DevelopmentKey);
    }

    internal static void ForgetInstance() => Instance = null;

    private void SetGold(int value, GoldSource source)
    {
        _nextSource = source;
        Gold = value;
    }

    protected override void OnCreated()
    {
        if (_debug)
        {
            Instance = this;
            Running = true;
            return;
        }

        // A level opened on its own loads the entry scene that creates the shell; it still sets itself up meanwhile.
        if (App.Instance == null)
            Engine.Scenes.LoadScene(0);

        Time.TargetFrameRate = 60;
        Time.VerticalSync = false;
        Instance = this;
        SetGold(LoadSavedGold(Engine.Preferences), GoldSource.LevelStart);
        FillPools();
        // Paid-in coins become children of the player while they fly.
        if (_player != null)
            _player.Transform.EnsureChildCapacity(_player.Transform.ChildCount + CoinRoomAtPlayer);
        Time.TimeScale = 0f;
    }

    private void FillPools()
    {
        if (_items is null)
            return;
        for (int i = 0; i < _items.Length; i++)
        {
            var kind = _items[i];
            if (kind is null)
            {
                Log.Error($"GameManager on '{Name}': item kind {i} of the level is missing; its pool is not filled.");
                continue;
            }
            try
            {
                kind.Init();
            }
            catch (InvalidOperationException ex)
            {
                Log.Error($"GameManager on '{Name}': the pool of item kind '{kind}' could not be filled: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// One coin from the pool, at a random rotation, moved into <paramref name="destination"/> from
    /// the world position of <paramref name="origin"/> and flown to the destination's origin. Without
    /// a coin kind or a destination the landing happens at once, without a coin, so the gold still arrives.
    /// </summary>
    private void LaunchCoin(Transform? origin, Transform? destination, Action<SceneObject?> callback)
    {
        if (_coinItem is null || destination is null || !EngineObject.Exists(destination.SceneObject))
        {
            ReportMissingCoinSetup();
            callback(null);
            return;
        }
        var coin = _coinItem.Get();
        var body = coin.Transform;
        body.Rotation = RandomRotation();
        body.Position = origin?.Position ?? destination.Position;
        body.SetParent(destination, keepWorldPosition: true);
        coin.Fly(Vector3.Zero, callback);
    }

    /// <summary>Starts <see cref="GoldAnimation2"/> (a payment) or <see cref="GoldAnimation"/> with a coin routine that is free again.</summary>
    private void StartCoinRoutine(Transform? origin, Transform? destination, int amount, Action<SceneObject?> callback, bool payment, GoldSource source)
    {
        CoinRoutine? routine = null;
        var routines = Engine.Routines;
        for (int i = 0; i < _coinRoutines.Count && routine is null; i++)
        {
            if (_coinRoutines[i].IsFree(routines))
                routine = _coinRoutines[i];
        }
        if (routine is null)
        {
            routine = new CoinRoutine(this);
            _coinRoutines.Add(routine);
        }
        routine.SetUp(origin, destination, amount, callback, payment);
        routine.Source = source;
        routine.StartFor(this);
    }

    private void ReturnCoin(SceneObject? coin)
    {
        if (coin is not null)
            _coinItem?.Return(coin);
    }

    /// <summary>A rotation drawn uniformly from all rotations (three draws from the shared generator).</summary>
    private Quaternion RandomRotation()
    {
        var random = Engine.Random;
        float u1 = random.Fraction;
        float u2 = random.Fraction * MathF.Tau;
        float u3 = random.Fraction * MathF.Tau;
        float a = MathF.Sqrt(1f - u1);
        float b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }

    private void ReportMissingCoinSetup()
    {
        if (_reportedMissingCoinSetup)
            return;
        _reportedMissingCoinSetup = true;
        Log.Error($"GameManager on '{Name}': a coin has no coin kind or nowhere to fly (no player or destination); gold moves without coins.");
    }

    private static void PlaySound(string name)
    {
        // A destroyed manager compares equal to null, which a null-conditional call would not see.
        var sounds = SFXManager.Instance;
        if (sounds != null)
            sounds.PlaySfx(name);
    }

    /// <summary>
    /// The steps of both coin animations, one per frame. A payment launches two coins, then adds its
    /// amount; otherwise every hundredth unit launches a coin and the others land at once, without one.
    /// </summary>
    private sealed class CoinRoutine : ReusableRoutine
    {
        private readonly GameManager _manager;
        private Transform? _origin;
        private Transform? _destination;
        private Action<SceneObject?>? _callback;
        private int _amount;
        private bool _payment;
        private int _step;

        public CoinRoutine(GameManager manager) => _manager = manager;

        /// <summary>What the payment's gold is booked under when it arrives.</summary>
        public GoldSource Source { get; set; }

        public void SetUp(Transform? origin, Transform? destination, int amount, Action<SceneObject?> callback, bool payment)
        {
            _origin = origin;
            _destination = destination;
            _amount = amount;
            _callback = callback;
            _payment = payment;
            _step = 0;
        }

        public override bool MoveNext()
        {
            var callback = _callback;
            if (callback is null)
                return false;
            int step = _step++;
            if (_payment)
            {
                if (step < CoinsPerPayment)
                {
                    _manager.LaunchCoin(_origin, _destination, callback);
                    return true;
                }
                int amount = _amount;
                var source = Source;
                var origin = _origin;
                Finish();
                _manager.SetGold(SaturatingAdd(_manager._gold, amount), source);
                _manager.GoldPaid?.Invoke(origin, amount, false);
                return false;
            }
            if (step >= _amount)
            {
                Finish();
                return false;
            }
            if (step % 100 == 0)
                _manager.LaunchCoin(_origin, _destination, callback);
            else
                callback(null);
            return true;
        }

        // Lets go of the transforms and the callback, so a finished routine keeps nothing of the level alive.
        private void Finish()
        {
            _origin = null;
            _destination = null;
            _callback = null;
        }
    }
}
