using System.Collections;
using System.Globalization;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Routines;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// A spot where the player pays gold, one unit per frame, to raise the level of something. Each
/// unit lowers <see cref="RemainingCost"/>; at 0 the level rises and the next level's cost shows.
/// After the last level the field raises <see cref="MaxUpgradeLevel"/> and switches itself off.
/// <para>Every unit paid is counted in the shell's upgrade map under the field's id; when the level
/// is opened again the field replays that many payments at creation and so comes back to the same
/// level and remaining cost. The player's stack drives payment through <see cref="Spending"/>.</para>
/// <para>What the last level does is scene configuration: the objects of <see cref="_showOnMaxLevel"/>
/// are activated and those of <see cref="_hideOnMaxLevel"/> deactivated (typically the finished
/// building shown and the field hidden), then the <see cref="MaxUpgradeLevel"/> listeners are called.</para>
/// </summary>
public sealed class UpgradeField : Component
{
    /// <summary>The tag of the field's trigger volume.</summary>
    public const string TAG = "Upgrade";

    private const int QuietAfterUnits = 10;
    private const int PayCounterLimit = 20;

    /// <summary>Paid coins that may be flying into the field at once without its child list growing.</summary>
    private const int CoinRoom = 4;

    /// <summary>Where the occasional paid coin flies to.</summary>
    [Config] public Transform? building;

    /// <summary>Gold needed to go from level k to k + 1; every entry at least 1, except the first, which may be 0.</summary>
    [Config, ConfigRange(0, 1_000_000)] internal int[] _levels = Array.Empty<int>();

    /// <summary>Shows the remaining cost.</summary>
    [Config] internal TextLabel? _remainingCostText;

    /// <summary>Forms the id from the field's world position instead of its object's name.</summary>
    [Config] internal bool _usePosId;

    /// <summary>Activated when the last level is reached.</summary>
    [Config] internal List<SceneObject> _showOnMaxLevel = new();

    /// <summary>Deactivated when the last level is reached.</summary>
    [Config] internal List<SceneObject> _hideOnMaxLevel = new();

    private int _remainingCost;
    private RoutineHandle _spendingCoroutine;
    private SpendRoutine _spendRoutine;
    private bool _spending;
    private string? _id;

    public UpgradeField()
    {
        _spendRoutine = new SpendRoutine(this);
    }

    /// <summary>Called with the level before each rise (and with 1 by <see cref="MaxUpgradel"/>).</summary>
    public event Action<int>? LevelIncreased;

    /// <summary>Called when the last level is reached and by <see cref="MaxUpgradel"/>, after the configured objects are shown and hidden.</summary>
    public event Action? MaxUpgradeLevel;

    /// <summary>Levels reached so far; a plain value.</summary>
    public int Level { get; set; }

    /// <summary>Gold still missing for the next level; a write is logged and shown on the label.</summary>
    public int RemainingCost
    {
        get => _remainingCost;
        set
        {
            _remainingCost = value;
            // Written for every unit paid, so the line is formatted into the log's pooled buffer rather than a new string.
            Log.Info($"还需要金币：{value}  物体名称：{SceneObject.Name}");
            if (_remainingCostText != null)
                _remainingCostText.ShowInteger(value);
        }
    }

    /// <summary>The field's key in the shell's upgrade map; none when the field was made without a shell.</summary>
    public string? Id => _id;

    /// <summary>
    /// Whether the player is paying into the field. Switching it on starts a spend routine,
    /// switching it off stops it; a finished (disabled) field ignores both.
    /// </summary>
    public bool Spending
    {
        get => _spending;
        set
        {
            if (value == _spending || !Enabled)
                return;
            Log.Info(value ? "spending True" : "spending False");
            _spending = value;
            if (value)
            {
                // An inactive field cannot run a routine; it pays once it is entered again.
                _spendingCoroutine = SceneObject.IsActiveInTree ? StartSpendRoutine() : RoutineHandle.None;
            }
            else
            {
                StopRoutine(_spendingCoroutine);
                _spendingCoroutine = RoutineHandle.None;
            }
        }
    }

    /// <summary>The id of a field at <paramref name="position"/>: its squared distance from the origin with two decimals, whatever the culture.</summary>
    public static string PositionId(System.Numerics.Vector3 position) =>
        position.LengthSquared().ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Pays one unit into the field; true when this unit completed a level.</summary>
    public bool DoSpend()
    {
        RemainingCost = _remainingCost - 1;
        if (_remainingCost != 0)
            return false;
        Upgrade();
        return true;
    }

    /// <summary>Raises the level by one; past the last level the field finishes and switches itself off.</summary>
    public void Upgrade()
    {
        LevelIncreased?.Invoke(Level);
        Level++;
        if (Level < _levels.Length)
        {
            RemainingCost = CostOf(Level);
        }
        else
        {
            RaiseMaxUpgradeLevel();
            Enabled = false;
        }
    }

    /// <summary>
    /// Puts the field at level 1 and finishes it, without touching the remaining cost or the
    /// upgrade map, so a later load comes back to the level the recorded payments give.
    /// </summary>
    public void MaxUpgradel()
    {
        Level = 1;
        RaiseMaxUpgradeLevel();
        LevelIncreased?.Invoke(1);
        Enabled = false;
    }

    /// <summary>
    /// The spend routine: one unit per frame while the field is spending, has cost left and the
    /// player has gold, and at most one level per routine. The first nine units sound "CoinPay",
    /// the tenth "CoinPay2", the rest are silent.
    /// </summary>
    public IEnumerator Spend()
    {
        var routine = new SpendRoutine(this);
        routine.SetUp();
        return routine;
    }

    protected override void OnCreated()
    {
        // Paid coins become children of the coin target while they fly.
        var coinTarget = building != null ? building : Transform;
        coinTarget.EnsureChildCapacity(coinTarget.ChildCount + CoinRoom);

        var shell = App.Instance;
        if (shell == null)
            return;
        if (_levels is null || _levels.Length == 0)
        {
            Log.Error($"UpgradeField on '{Name}' has no levels configured; it stays at level 0 with nothing to pay.");
            return;
        }
        ReportInvalidCosts();

        RemainingCost = CostOf(0);
        if (_remainingCost == 0)
            Upgrade();

        _id = _usePosId ? PositionId(Transform.Position) : SceneObject.Name;
        var map = shell.upgradeLevels;
        if (map.TryGetValue(_id, out int paid))
        {
            // Payments beyond the last level (a save from a field that has since lost levels, or a
            // damaged one) mean nothing, so the replay stops once the field is finished.
            for (int i = 0; i < paid && Level < _levels.Length; i++)
                DoSpend();
            Log.Info("found");
        }
        else
        {
            map[_id] = 0;
            Log.Info("not found");
        }
    }

    /// <summary>Starts <see cref="Spend"/>; the routine object is used again once its last run is over, since the player pays into fields again and again.</summary>
    private RoutineHandle StartSpendRoutine()
    {
        var routine = _spendRoutine.IsFree(Engine.Routines) ? _spendRoutine : new SpendRoutine(this);
        _spendRoutine = routine;
        routine.SetUp();
        return routine.StartFor(this);
    }

    /// <summary>One step of the spend routine: pays a unit when it may; false when the routine is to end.</summary>
    private bool SpendStep(ref int paid)
    {
        var manager = GameManager.Instance;
        if (!_spending || _remainingCost < 1 || manager == null || manager.Gold <= 0)
            return false;
        if (paid < PayCounterLimit)
            paid++;
        RecordPayment();
        int payMode = paid < QuietAfterUnits ? 0 : paid == QuietAfterUnits ? 1 : 2;
        manager.TakeGold(building != null ? building : Transform, payMode);
        return !DoSpend();
    }

    private int CostOf(int level)
    {
        int cost = _levels[level];
        // Only the first level may be free; a cost below that would leave the field unable ever to rise.
        return level == 0 ? Math.Max(cost, 0) : Math.Max(cost, 1);
    }

    private void ReportInvalidCosts()
    {
        for (int k = 0; k < _levels.Length; k++)
        {
            int lowest = k == 0 ? 0 : 1;
            if (_levels[k] < lowest)
                Log.Error($"UpgradeField on '{Name}': level {k} costs {_levels[k].ToString(CultureInfo.InvariantCulture)}, below {lowest.ToString(CultureInfo.InvariantCulture)}; it costs {lowest.ToString(CultureInfo.InvariantCulture)} instead.");
        }
    }

    private void RecordPayment()
    {
        var shell = App.Instance;
        if (_id is null || shell == null)
            return;
        var map = shell.upgradeLevels;
        map.TryGetValue(_id, out int paid);
        map[_id] = paid + 1;
    }

    private void RaiseMaxUpgradeLevel()
    {
        SetAllActive(_showOnMaxLevel, true);
        SetAllActive(_hideOnMaxLevel, false);
        MaxUpgradeLevel?.Invoke();
    }

    private static void SetAllActive(List<SceneObject>? objects, bool active)
    {
        if (objects is null)
            return;
        for (int i = 0; i < objects.Count; i++)
        {
            var target = objects[i];
            if (target != null)
                target.IsActivated = active;
        }
    }

    /// <summary>The steps of <see cref="Spend"/>: "Spend" logged once, then one unit per frame until a step says to stop.</summary>
    private sealed class SpendRoutine : ReusableRoutine
    {
        private readonly UpgradeField _field;
        private int _paid;
        private bool _begun;
        private bool _done;

        public SpendRoutine(UpgradeField field) => _field = field;

        public void SetUp()
        {
            _paid = 0;
            _begun = false;
            _done = false;
        }

        public override bool MoveNext()
        {
            if (_done)
                return false;
            if (!_begun)
            {
                _begun = true;
                Log.Info("Spend");
            }
            int paid = _paid;
            bool more = _field.SpendStep(ref paid);
            _paid = paid;
            if (!more)
                _done = true;
            return more;
        }
    }
}
