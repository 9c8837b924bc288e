using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Decides what the captain goes to do next and tells when that errand is done. In order: walk into
/// a place the level wants visited (its revealed exit, a reward nearby), pay an upgrade field
/// (<see cref="UpgradeChoice"/>), deliver to the market that wants most of what it carries, load the
/// goods the markets want at the spawner that serves them best (the kinds a sailing ship carries are
/// left to the ships while the ships keep up), or wait a moment. Only markets still short of their
/// island's quota are served, since only they open the way on; a market past its quota gets only
/// goods that are already aboard and no market short of its quota may ask for (or any it wants once
/// the stack is full). Places that could not be reached are left alone for a while.
/// </summary>
internal sealed class ErrandChooser
{
    private const float LoadPatience = 1.5f;
    private const float LoadTimeout = 12f;
    private const float DeliverTimeout = 6f;
    private const float PayTimeout = 10f;
    private const float VisitTimeout = 4f;
    private const float IdleSeconds = 0.5f;

    /// <summary>Game seconds an errand may last at all, walking included, before another is chosen.</summary>
    private const float ErrandLimit = 90f;

    /// <summary>Game seconds a kind left to the ships may go without any of it arriving before the captain carries it too.</summary>
    private const float ShipPatience = 40f;

    /// <summary>Game seconds a place that could not be reached is left alone.</summary>
    private const float BlockSeconds = 30f;

    /// <summary>Loads in a row before what is carried goes to a market, so goods do not ride about for long.</summary>
    private const int MaximumLoadsInARow = 3;

    /// <summary>Added to every distance when weighing errands, so a very near one does not outweigh everything.</summary>
    private const float DistanceBias = 4f;

    private const int MaximumBlocked = 16;

    /// <summary>Goods stocked up at most between demands.</summary>
    private const int MaximumStock = 3;

    /// <summary>Free room below which the captain does not stock up between demands: what it stocks and the few more it loads walking off.</summary>
    private const int StockUpRoom = MaximumStock + 4;

    /// <summary>A captain this near a market waits where it stands.</summary>
    private const float WaitByDistance = 3.5f;

    private readonly GameEngine _engine;
    private readonly LevelSurvey _level;
    private readonly CargoTally _cargo;
    private readonly ProgressLog _log;
    private readonly RoutePlanner _routes;
    private readonly Func<UpgradeField, bool> _canReachField;
    private readonly Dictionary<ItemType, ShipWatch> _shipKinds = new();
    private readonly Component?[] _blocked = new Component?[MaximumBlocked];
    private readonly float[] _blockedUntil = new float[MaximumBlocked];

    private Errand _errand;
    private Component? _target;
    private ItemType? _kind;
    private int _fieldLevel;
    private float _started;
    private float _arrivedAt;
    private float _emptySince;
    private int _loadsInARow;
    private int _stockTarget;
    private Vector3 _captainAt;

    public ErrandChooser(GameEngine engine, LevelSurvey level, CargoTally cargo, ProgressLog log, RoutePlanner routes)
    {
        _engine = engine;
        _level = level;
        _cargo = cargo;
        _log = log;
        _routes = routes;
        _canReachField = CanReach;
    }

    private enum Errand
    {
        None,
        Load,
        StockUp,
        Deliver,
        Pay,
        Visit,
        Idle,
        WaitAtMarket,
    }

    public bool HasErrand => _errand != Errand.None;

    /// <summary>Where the errand leads; null while waiting.</summary>
    public Component? Target => _target;

    /// <summary>Where at the target the way ends: onto a field that is paid into, at the edge of a spawner loaded from, else at the target.</summary>
    public WayEnd TargetWayEnd => _errand switch
    {
        Errand.Pay => WayEnd.SteppedOnto,
        Errand.Load or Errand.StockUp => WayEnd.TriggerEdge,
        _ => WayEnd.Centre,
    };

    /// <summary>Whether the errand is walking into a place to visit (an exit, a reward).</summary>
    public bool IsVisiting => _errand == Errand.Visit;

    /// <summary>When true, kinds a ship carries are carried by the captain too, whatever the ships do.</summary>
    public bool ServesShipKinds { get; set; }

    /// <summary>Drops the errand and everything learnt about the level before.</summary>
    public void Forget()
    {
        _errand = Errand.None;
        _target = null;
        _kind = null;
        _loadsInARow = 0;
        _shipKinds.Clear();
        Array.Clear(_blocked);
        ServesShipKinds = false;
    }

    /// <summary>Drops the errand, so the next frame chooses afresh.</summary>
    public void Drop()
    {
        _errand = Errand.None;
        _target = null;
    }

    /// <summary>Leaves the errand's target alone for a while and drops the errand.</summary>
    public void BlockTarget()
    {
        if (_target is { } target)
            Block(target);
        Drop();
    }

    /// <summary>Whether a place is being left alone because it could not be reached.</summary>
    public bool IsBlocked(Component? place)
    {
        if (place is null)
            return false;
        float now = _engine.Time.Time;
        for (int i = 0; i < MaximumBlocked; i++)
        {
            if (ReferenceEquals(_blocked[i], place) && _blockedUntil[i] > now)
                return true;
        }
        return false;
    }

    /// <summary>Forgets every place left alone.</summary>
    public void Unblock() => Array.Clear(_blocked);

    /// <param name="standing">Whether the captain stands at the errand's target.</param>
    /// <param name="captainVolume">The captain's trigger volume, for telling a place visited.</param>
    public bool IsDone(GameManager manager, PlayerStack player, bool standing, TriggerVolume? captainVolume)
    {
        float now = _engine.Time.Time;
        if (now - _started > ErrandLimit)
            return true;
        if (standing && _arrivedAt < 0f)
            _arrivedAt = now;
        float waited = _arrivedAt < 0f ? 0f : now - _arrivedAt;
        var stack = player.stack;
        switch (_errand)
        {
            case Errand.Pay:
            {
                var field = _target as UpgradeField;
                return field == null || !field.Enabled || !field.SceneObject.IsActiveInTree || field.Level > _fieldLevel
                    || manager.Gold <= 0 || waited > PayTimeout;
            }
            case Errand.Deliver:
            {
                var market = _target as ItemDemandComponent;
                return market == null || !market.SceneObject.IsActiveInTree || !_cargo.CarriesWanted(market) || waited > DeliverTimeout;
            }
            case Errand.Load:
            {
                var spawner = _target as ItemSpawner;
                if (spawner == null || !spawner.SceneObject.IsActiveInTree || stack == null || _kind is null || stack.IsFull || waited > LoadTimeout)
                    return true;
                int carried = _cargo.Carried(_kind);
                if (carried >= _level.OutstandingWhereItAdvances(_kind))
                    return true;
                // A spawner that has run dry while something is loaded is not waited for long.
                bool dry = spawner.stack == null || spawner.stack.CurrentCapacity == 0;
                if (!dry || carried == 0 || !standing)
                {
                    _emptySince = now;
                    return false;
                }
                return now - _emptySince > LoadPatience;
            }
            case Errand.StockUp:
            {
                var spawner = _target as ItemSpawner;
                if (spawner == null || !spawner.SceneObject.IsActiveInTree || stack == null || _kind is null || stack.IsFull || waited > LoadTimeout)
                    return true;
                // A demand to serve comes first; the goods stocked may already be part of it.
                if (_cargo.Carried(_kind) >= _stockTarget || AnyDemandToServe(stack))
                    return true;
                bool dry = spawner.stack == null || spawner.stack.CurrentCapacity == 0;
                if (!dry || !standing)
                {
                    _emptySince = now;
                    return false;
                }
                return now - _emptySince > LoadPatience;
            }
            case Errand.Visit:
            {
                var place = _target as TriggerVolume;
                return place == null || !place.SceneObject.IsActiveInTree || Touches(captainVolume, place) || waited > VisitTimeout;
            }
            case Errand.Idle:
                return now - _started > IdleSeconds;
            case Errand.WaitAtMarket:
                return now - _started > IdleSeconds && (standing || AnyDemandToServe(stack));
            default:
                return true;
        }
    }

    /// <summary>Takes up a visit of <paramref name="place"/> (walking into its trigger); what it is for is told by the caller's log line.</summary>
    public void Visit(TriggerVolume place)
    {
        Begin();
        Take(Errand.Visit, place, null);
    }

    /// <summary>Where the captain stands now, for weighing errands and telling what it can reach.</summary>
    public void Locate(Vector3 captain) => _captainAt = captain;

    /// <summary>Takes up the next errand, in order: pay, deliver or load (the nearer wins when both serve), wait.</summary>
    public void ChooseNext(GameManager manager, PlayerStack player)
    {
        Begin();
        _captainAt = player.Transform.Position;
        WatchShipKinds();
        var field = UpgradeChoice.FieldToPay(_level.Fields, manager.Gold, _level.HasHiddenShips(), _canReachField);
        if (field is not null)
        {
            Take(Errand.Pay, field, null);
            _fieldLevel = field.Level;
            _log.Paying(field);
            return;
        }

        var stack = player.stack;
        var market = BestMarketForCargo();
        ItemType? kind = null;
        var spawner = stack != null && !stack.IsFull ? BestSpawner(stack, out kind) : null;
        if (market is not null)
        {
            // Topping up with a kind not yet aboard is worth it when its spawner is nearer than the market.
            bool topUp = spawner is not null && _loadsInARow < MaximumLoadsInARow && _cargo.Carried(kind!) == 0
                && Distance(spawner) < Distance(market);
            if (!topUp)
            {
                _loadsInARow = 0;
                Take(Errand.Deliver, market, null);
                _log.Delivering(market);
                return;
            }
        }
        if (spawner is not null)
        {
            _loadsInARow++;
            Take(Errand.Load, spawner, kind);
            _log.Loading(kind!, spawner);
            return;
        }
        // Goods no market short of its quota will ask for go to the nearest market that wants them, so they do not take up room.
        if (stack != null && NearestMarketForSurplus(stack) is { } surplusMarket)
        {
            _loadsInARow = 0;
            Take(Errand.Deliver, surplusMarket, null);
            _log.Delivering(surplusMarket);
            return;
        }
        // Between demands the captain stocks up on what the markets ask for, then waits by the market.
        if (stack != null && stack.CurrentCapacity == 0 && BestStockUp(stack, out var stockKind, out int amount) is { } stockSpawner)
        {
            _stockTarget = _cargo.Carried(stockKind!) + amount;
            Take(Errand.StockUp, stockSpawner, stockKind);
            _log.StockingUp(stockKind!, stockSpawner);
            return;
        }
        if (QuotaMarketToWaitBy() is { } waitBy)
        {
            Take(Errand.WaitAtMarket, waitBy, null);
            _log.WaitingBy(waitBy);
            return;
        }
        Take(Errand.Idle, null, null);
        if (stack != null && stack.IsFull)
            _log.WaitingWithFullLoad();
        else
            _log.Waiting();
    }

    /// <summary>Whether the captain walks to a place: a field, a market, a spawner, a pickup.</summary>
    public bool CanReach(Component place) =>
        !IsBlocked(place) && _routes.CanReach(_captainAt, place.Transform.Position);

    private bool CanReach(UpgradeField field) => CanReach((Component)field);

    private void Begin()
    {
        _started = _engine.Time.Time;
        _arrivedAt = -1f;
        _emptySince = _started;
    }

    /// <summary>Of the markets whose demands advance the level, the one that wants the most of what is carried, near ones first.</summary>
    private ItemDemandComponent? BestMarketForCargo()
    {
        ItemDemandComponent? best = null;
        float bestScore = 0f;
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (!LevelSurvey.IsOnActiveObject(market) || IsBlocked(market) || !_level.AdvancesLevel(market))
                continue;
            int wanted = WantedFromCargo(market);
            if (wanted == 0)
                continue;
            float score = wanted / (Distance(market) + DistanceBias);
            if (score > bestScore && CanReach(market))
            {
                best = market;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// The nearest market that wants carried goods no market short of its quota can use: a kind none
    /// of them lists, more of a listed kind than is stocked up, or anything at all once the stack is full.
    /// </summary>
    private ItemDemandComponent? NearestMarketForSurplus(ItemStack stack)
    {
        ItemDemandComponent? nearest = null;
        float nearestDistance = float.MaxValue;
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (!LevelSurvey.IsOnActiveObject(market) || IsBlocked(market) || !WantsSurplus(market, stack.IsFull))
                continue;
            float distance = Distance(market);
            if (distance < nearestDistance && CanReach(market))
            {
                nearest = market;
                nearestDistance = distance;
            }
        }
        return nearest;
    }

    private bool WantsSurplus(ItemDemandComponent market, bool full)
    {
        var entries = market.demand;
        for (int i = 0; i < entries.Count; i++)
        {
            var (kind, count) = entries.GetAt(i);
            if (count <= 0)
                continue;
            int carried = _cargo.Carried(kind);
            int kept = full ? 0 : ListedByQuotaMarkets(kind) ? MaximumStock : 0;
            if (carried > kept)
                return true;
        }
        return false;
    }

    /// <summary>The spawner whose goods the markets want most for the way there and on to them; null when none is wanted.</summary>
    private ItemSpawner? BestSpawner(ItemStack stack, out ItemType? bestKind)
    {
        ItemSpawner? best = null;
        bestKind = null;
        float bestScore = 0f;
        int room = stack.TotalCapacity < 0 ? int.MaxValue : stack.TotalCapacity - stack.CurrentCapacity;
        var spawners = _level.Spawners;
        for (int i = 0; i < spawners.Count; i++)
        {
            var spawner = spawners[i];
            var kind = spawner == null ? null : spawner.item;
            if (kind is null || !LevelSurvey.IsOnActiveObject(spawner!) || !stack.lookingFor.Contains(kind) || IsBlocked(spawner) || IsLeftToShips(kind))
                continue;
            int uncovered = _level.OutstandingWhereItAdvances(kind) - _cargo.Carried(kind);
            if (uncovered <= 0)
                continue;
            // Goods waiting at the spawner load at once; an empty one makes the captain wait for each item.
            bool stocked = spawner!.stack != null && spawner.stack.CurrentCapacity > 0;
            float score = Math.Min(uncovered, room) * (stocked ? 1f : 0.5f)
                / (Distance(spawner) + NearestMarketDistance(spawner.Transform.Position, kind) + DistanceBias);
            if (score > bestScore && CanReach(spawner))
            {
                best = spawner;
                bestKind = kind;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// While no market asks for anything the captain can bring: the spawner of the kind a market short
    /// of its quota asks for first (its first kind takes the largest share of a demand), and how many to
    /// take, a third of the room at most, so a demand for other kinds still finds room.
    /// </summary>
    private ItemSpawner? BestStockUp(ItemStack stack, out ItemType? bestKind, out int amount)
    {
        bestKind = null;
        amount = 0;
        int room = stack.TotalCapacity < 0 ? MaximumStock : stack.TotalCapacity - stack.CurrentCapacity;
        // Walking out of a spawner's reach loads a few more, so a small stack is not stocked up at all:
        // filled with goods its markets do not ask for, it could take nothing that is asked for.
        if (room < StockUpRoom)
            return null;
        int take = Math.Min(MaximumStock, room / 3);
        ItemSpawner? best = null;
        float bestScore = 0f;
        var markets = _level.Markets;
        for (int m = 0; m < markets.Count; m++)
        {
            var market = markets[m];
            if (!LevelSurvey.IsOnActiveObject(market) || !_level.CountsTowardsQuota(market) || IsBlocked(market))
                continue;
            var entries = market.demand;
            for (int k = 0; k < entries.Count; k++)
            {
                var kind = entries.GetAt(k).Key;
                if (!stack.lookingFor.Contains(kind) || IsLeftToShips(kind) || _cargo.Carried(kind) > 0)
                    continue;
                var spawners = _level.Spawners;
                for (int i = 0; i < spawners.Count; i++)
                {
                    var spawner = spawners[i];
                    if (spawner == null || !ReferenceEquals(spawner.item, kind) || !LevelSurvey.IsOnActiveObject(spawner) || IsBlocked(spawner))
                        continue;
                    if (spawner.stack == null || spawner.stack.CurrentCapacity == 0)
                        continue;
                    float score = (k == 0 ? 2f : 1f) / (Distance(spawner) + Flat(market.Transform.Position - spawner.Transform.Position).Length() + DistanceBias);
                    if (score > bestScore && CanReach(spawner))
                    {
                        best = spawner;
                        bestKind = kind;
                        bestScore = score;
                    }
                }
            }
        }
        amount = take;
        return best;
    }

    /// <summary>The nearest market short of its quota, to wait by for its next demand; null when the captain is already by one.</summary>
    private ItemDemandComponent? QuotaMarketToWaitBy()
    {
        ItemDemandComponent? nearest = null;
        float nearestDistance = float.MaxValue;
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (!LevelSurvey.IsOnActiveObject(market) || !_level.CountsTowardsQuota(market) || IsBlocked(market))
                continue;
            float distance = Distance(market);
            if (distance < nearestDistance && CanReach(market))
            {
                nearest = market;
                nearestDistance = distance;
            }
        }
        return nearestDistance <= WaitByDistance ? null : nearest;
    }

    /// <summary>Whether some open market whose demands advance the level asks for something the captain carries or could load now.</summary>
    private bool AnyDemandToServe(ItemStack? stack)
    {
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (!LevelSurvey.IsOnActiveObject(market) || !market.HasDemand || !_level.AdvancesLevel(market))
                continue;
            var entries = market.demand;
            for (int k = 0; k < entries.Count; k++)
            {
                var (kind, count) = entries.GetAt(k);
                if (count > 0 && (_cargo.Carried(kind) > 0 || (stack != null && stack.lookingFor.Contains(kind) && !IsLeftToShips(kind))))
                    return true;
            }
        }
        return false;
    }

    /// <summary>Whether a kind is left to the ships that carry it: while they deliver some of it now and then.</summary>
    private bool IsLeftToShips(ItemType kind)
    {
        if (ServesShipKinds || !_level.IsCarriedByShips(kind))
            return false;
        return !_shipKinds.TryGetValue(kind, out var watch) || _engine.Time.Time - watch.Since < ShipPatience;
    }

    /// <summary>Notes, for every kind the ships carry, when the markets last got some of it (or asked for none).</summary>
    private void WatchShipKinds()
    {
        float now = _engine.Time.Time;
        var spawners = _level.Spawners;
        for (int i = 0; i < spawners.Count; i++)
        {
            var kind = spawners[i] == null ? null : spawners[i].item;
            if (kind is null || !_level.IsCarriedByShips(kind))
                continue;
            int outstanding = _level.Outstanding(kind);
            if (!_shipKinds.TryGetValue(kind, out var watch) || outstanding == 0 || outstanding < watch.Outstanding)
            {
                _shipKinds[kind] = new ShipWatch(outstanding, now);
            }
            else if (outstanding > watch.Outstanding)
            {
                _shipKinds[kind] = new ShipWatch(outstanding, watch.Since);
            }
            else if (now - watch.Since >= ShipPatience && !watch.Reported)
            {
                _shipKinds[kind] = watch with { Reported = true };
                _log.TakingOverFromShips(kind, ShipPatience);
            }
        }
    }

    private int WantedFromCargo(ItemDemandComponent market)
    {
        int wanted = 0;
        var entries = market.demand;
        for (int i = 0; i < entries.Count; i++)
        {
            var (kind, count) = entries.GetAt(i);
            if (count > 0)
                wanted += Math.Min(count, _cargo.Carried(kind));
        }
        return wanted;
    }

    /// <summary>Whether an open market short of its quota lists the kind among those it may ask for.</summary>
    private bool ListedByQuotaMarkets(ItemType kind)
    {
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (LevelSurvey.IsOnActiveObject(market) && market.demand.ContainsKey(kind) && _level.CountsTowardsQuota(market))
                return true;
        }
        return false;
    }

    private float NearestMarketDistance(Vector3 from, ItemType kind)
    {
        float nearest = float.MaxValue;
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (LevelSurvey.IsOnActiveObject(market) && market.Demands(kind) && _level.AdvancesLevel(market))
                nearest = MathF.Min(nearest, Flat(market.Transform.Position - from).Length());
        }
        return nearest == float.MaxValue ? 0f : nearest;
    }

    private float Distance(Component place) => Flat(place.Transform.Position - _captainAt).Length();

    private void Block(Component place)
    {
        float now = _engine.Time.Time;
        int slot = 0;
        for (int i = 0; i < MaximumBlocked; i++)
        {
            if (ReferenceEquals(_blocked[i], place) || _blocked[i] is null || _blockedUntil[i] <= now)
            {
                slot = i;
                break;
            }
            if (_blockedUntil[i] < _blockedUntil[slot])
                slot = i;
        }
        _blocked[slot] = place;
        _blockedUntil[slot] = now + BlockSeconds;
    }

    private static bool Touches(TriggerVolume? captain, TriggerVolume place)
    {
        if (captain == null)
            return false;
        var contacts = captain.Contacts;
        for (int i = 0; i < contacts.Count; i++)
        {
            if (ReferenceEquals(contacts[i], place))
                return true;
        }
        return false;
    }

    private void Take(Errand errand, Component? target, ItemType? kind)
    {
        _errand = errand;
        _target = target;
        _kind = kind;
    }

    private readonly record struct ShipWatch(int Outstanding, float Since, bool Reported = false);
}
