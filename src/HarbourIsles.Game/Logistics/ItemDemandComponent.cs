using System.Globalization;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.UI;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// A demand point on a needy island: asks for a random mix of its potential items, counts down as
/// they arrive in its stack, pays gold when the whole demand is in, then rises one level and asks
/// again 5 s later. Every completed demand is a task; from the level's task quota on, each
/// completion announces the next building. The point steers deliveries only through its stack's
/// <see cref="ItemStack.lookingFor"/> set.
/// <para>It starts at its first frame (after the demand display has subscribed) and is never saved.</para>
/// </summary>
public sealed class ItemDemandComponent : Component
{
    /// <summary>Seconds between a completed demand and the next one.</summary>
    private const float NextDemandDelay = 5f;

    /// <summary>The levels of the point, level 0 first; at least one.</summary>
    [Config] internal DemandLevel[] _levels = Array.Empty<DemandLevel>();

    /// <summary>
    /// Items still outstanding per kind: one entry per potential item, in their order, from start-up
    /// on; it never gains or loses keys afterwards, and the demand display walks it in that order.
    /// </summary>
    public readonly OrderedDictionary<ItemType, int> demand = new();

    /// <summary>The stack that receives deliveries; it must out-rank the stacks that bring goods.</summary>
    [Config] public ItemStack? stack;

    /// <summary>Shows completed demands, a slash and the quota.</summary>
    [Config] public TextLabel? TxtTask;

    /// <summary>The task progress display, hidden once the quota is reached.</summary>
    [Config] public SceneObject? ObjTask;

    /// <summary>The kinds this point may ask for, in order; at least one, all distinct.</summary>
    [Config] internal ItemType[] _potentialItems = Array.Empty<ItemType>();

    private int _level;
    private bool _started;

    // "0/quota" up to "quota-1/quota", made once the quota is known, so a completed demand builds no text.
    private string[] _taskTexts = Array.Empty<string>();
    private readonly Action _createRandomDemand;
    private readonly Action<ItemType> _onAdd;

    public ItemDemandComponent()
    {
        _createRandomDemand = CreateRandomDemand;
        _onAdd = OnAdd;
    }

    /// <summary>Called with the kind of every item the stack receives, after the point has counted it.</summary>
    public event Action<ItemType>? OnDemandSatisfied;

    /// <summary>Called with this point each time it has made a new demand.</summary>
    public event Action<ItemDemandComponent>? OnDemand;

    /// <summary>Demands completed since start-up.</summary>
    public int numTask { get; private set; }

    /// <summary>The task quota of the level scene: completed demands that unlock the next building.</summary>
    public int MaxTask { get; private set; }

    /// <summary>The building id of the island this point belongs to.</summary>
    public int BuildngId { get; private set; }

    /// <summary>Gold value of the current demand before the reward rate.</summary>
    public int reward { get; private set; }

    /// <summary>
    /// The level index. Writing a level that exists shows its scenery and takes it; writing one past
    /// the last keeps the last and shows nothing. Scenery of earlier levels stays shown.
    /// </summary>
    public int Level
    {
        get => _level;
        set
        {
            int count = _levels is null ? 0 : _levels.Length;
            if (value < 0)
            {
                Log.Error($"ItemDemandComponent on '{Name}': level {value} does not exist; the level stays {_level}.");
                return;
            }
            if (value < count)
            {
                var visual = _levels![value]?.visual;
                if (visual != null)
                    visual.Activate();
                _level = value;
            }
            else
            {
                _level = Math.Max(count - 1, 0);
            }
        }
    }

    /// <summary>Whether at least one kind is still outstanding.</summary>
    public bool HasDemand
    {
        get
        {
            for (int i = 0; i < demand.Count; i++)
            {
                if (demand.GetAt(i).Value > 0)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Whether <paramref name="item"/> is one of this point's kinds and still outstanding.</summary>
    public bool Demands(ItemType? item) => item is not null && demand.TryGetValue(item, out int count) && count > 0;

    /// <summary>
    /// Makes a new demand from the shared generator: a total drawn from [maxAmount / 2, maxAmount),
    /// split over the potential items in order, each but the last drawing from [0, what is left),
    /// the last taking the rest. Then <see cref="OnDemand"/> is raised.
    /// </summary>
    public void CreateRandomDemand()
    {
        reward = 0;
        // A negative bound would make negative counts and a negative reward; it asks for nothing instead.
        int maxAmount = Math.Max(CurrentMaxAmount(), 0);
        var random = Engine.Random;
        int remaining = random.Between(maxAmount / 2, maxAmount);
        int last = demand.Count - 1;
        for (int j = 0; j < demand.Count; j++)
        {
            var (item, count) = demand.GetAt(j);
            int amount = j < last ? random.Between(0, remaining) : remaining;
            if (amount == 0)
                continue;
            if (stack != null)
                stack.lookingFor.Add(item);
            demand.SetAt(j, count + amount);
            reward += amount * item.reward;
            remaining -= amount;
        }
        OnDemand?.Invoke(this);
    }

    /// <summary>
    /// Counts one arrived item: at the last outstanding item the demand is paid and completed. An item
    /// that is not outstanding (no entry, or its count already met) is not counted and pays nothing.
    /// <see cref="OnDemandSatisfied"/> follows in every case.
    /// </summary>
    public void OnAdd(ItemType item)
    {
        if (item is null)
            return;
        int index = demand.IndexOf(item);
        if (index >= 0)
        {
            int count = demand.GetAt(index).Value;
            if (count > 0)
            {
                demand.SetAt(index, --count);
                if (count == 0)
                {
                    if (stack != null)
                        stack.lookingFor.Remove(item);
                    if (!HasDemand)
                        CompleteDemand();
                }
            }
            else if (stack != null)
            {
                // A surplus item must not complete the finished demand again and be paid twice; the kind is just no longer taken.
                stack.lookingFor.Remove(item);
            }
        }
        OnDemandSatisfied?.Invoke(item);
    }

    protected override void OnFirstRun()
    {
        _started = true;
        if (stack != null)
            stack.OnAdd += _onAdd;
        else
            Log.Error($"ItemDemandComponent on '{Name}' has no stack; it can receive nothing.");

        FillDemandEntries();
        if (_levels is null || _levels.Length == 0)
            Log.Error($"ItemDemandComponent on '{Name}' has no levels; its demands are empty.");
        CreateRandomDemand();

        var registry = AIManager.Instance;
        if (registry != null)
            registry.RegisterDemandComponent(this);
        else
            Log.Error($"ItemDemandComponent on '{Name}': the scene has no AIManager; ships will not learn of this point.");

        MaxTask = StageTool.GetTaskByLevelName(Engine.Scenes.ActiveSceneName);

        var island = FindAbove<NeedyIsLand>();
        if (island != null)
            BuildngId = island.BuildingId;
        else
            Log.Error($"ItemDemandComponent on '{Name}' lies on no NeedyIsLand; it announces building 1 at its quota.");

        numTask = 0;
        _taskTexts = new string[Math.Max(MaxTask, 1)];
        for (int i = 0; i < _taskTexts.Length; i++)
            _taskTexts[i] = string.Create(CultureInfo.InvariantCulture, $"{i}/{MaxTask}");
        if (TxtTask != null)
            TxtTask.Text = _taskTexts[0];
    }

    protected override void OnDestroyed()
    {
        // The stack may be on another object that outlives this point.
        if (_started && stack is not null)
            stack.OnAdd -= _onAdd;
    }

    private void FillDemandEntries()
    {
        var items = _potentialItems ?? Array.Empty<ItemType>();
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item is null)
                Log.Error($"ItemDemandComponent on '{Name}': potential item {i} is missing and is skipped.");
            else if (!demand.TryAdd(item, 0))
                Log.Error($"ItemDemandComponent on '{Name}': potential item {i} ('{item}') is listed twice; only its first place counts.");
        }
    }

    private int CurrentMaxAmount()
    {
        if (_levels is null || _levels.Length == 0)
            return 0;
        var level = _levels[Math.Clamp(_level, 0, _levels.Length - 1)];
        return level is null ? 0 : level.maxAmount;
    }

    private void CompleteDemand()
    {
        var manager = GameManager.Instance;
        if (manager != null)
            manager.AddGold(Transform, reward * StageTool.RewardRate, GoldSource.Delivery);
        else
            Log.Error($"ItemDemandComponent on '{Name}': no GameManager to pay {reward * StageTool.RewardRate} gold.");
        var bus = GlobalObject<EventManager>.Instance;
        bus.DispatchClientEvent(ClientEventType.ShowRewardInters);
        CallAfter(NextDemandDelay, _createRandomDemand);
        Level = _level + 1;

        numTask++;
        if (numTask < MaxTask)
        {
            Log.Info("需求升级");
            if (TxtTask != null)
                TxtTask.Text = _taskTexts[numTask];
        }
        else
        {
            if (ObjTask != null)
                ObjTask.Deactivate();
            bus.DispatchClientEvent(ClientEventType.NextBuilding, ClientEventArgs.Of(BuildngId + 1));
        }
    }
}
