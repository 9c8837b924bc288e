using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// Decides what the captain goes to do next and tells when that errand is done: pay an upgrade field
/// (<see cref="UpgradeChoice"/>), deliver to a market that wants what it carries, load goods the
/// markets want at their spawner (leaving to the ships the kinds they carry), or wait a moment.
/// </summary>
internal sealed class ErrandChooser
{
    private const float LoadPatience = 1.5f;
    private const float LoadTimeout = 12f;
    private const float DeliverTimeout = 6f;
    private const float PayTimeout = 10f;
    private const float IdleSeconds = 0.5f;

    private readonly GameEngine _engine;
    private readonly LevelSurvey _level;
    private readonly CargoTally _cargo;
    private readonly ProgressLog _log;

    private Errand _errand;
    private Component? _target;
    private ItemType? _kind;
    private int _fieldLevel;
    private float _started;
    private float _emptySince;

    public ErrandChooser(GameEngine engine, LevelSurvey level, CargoTally cargo, ProgressLog log)
    {
        _engine = engine;
        _level = level;
        _cargo = cargo;
        _log = log;
    }

    private enum Errand
    {
        None,
        Load,
        Deliver,
        Pay,
        Idle,
    }

    public bool HasErrand => _errand != Errand.None;

    /// <summary>Where the errand leads; null while waiting.</summary>
    public Component? Target => _target;

    /// <summary>Whether the target works only when stepped onto, as a field that is paid into.</summary>
    public bool TargetWantsSteppingOnto => _errand == Errand.Pay;

    /// <summary>Drops the errand of the level before.</summary>
    public void Forget()
    {
        _errand = Errand.None;
        _target = null;
    }

    /// <param name="standing">Whether the captain stands at the errand's target.</param>
    public bool IsDone(GameManager manager, PlayerStack player, bool standing)
    {
        float elapsed = _engine.Time.Time - _started;
        var stack = player.stack;
        switch (_errand)
        {
            case Errand.Pay:
            {
                var field = _target as UpgradeField;
                return field == null || !field.Enabled || !field.SceneObject.IsActiveInTree || field.Level > _fieldLevel
                    || manager.Gold <= 0 || elapsed > PayTimeout;
            }
            case Errand.Deliver:
            {
                var market = _target as ItemDemandComponent;
                return market == null || !market.SceneObject.IsActiveInTree || !_cargo.CarriesWanted(market) || elapsed > DeliverTimeout;
            }
            case Errand.Load:
            {
                var spawner = _target as ItemSpawner;
                if (spawner == null || stack == null || _kind is null || stack.IsFull || elapsed > LoadTimeout)
                    return true;
                int carried = _cargo.Carried(_kind);
                if (carried >= _level.Outstanding(_kind))
                    return true;
                // A spawner that has run dry while something is loaded is not waited for long.
                bool dry = spawner.stack == null || spawner.stack.CurrentCapacity == 0;
                if (!dry || carried == 0 || !standing)
                {
                    _emptySince = _engine.Time.Time;
                    return false;
                }
                return _engine.Time.Time - _emptySince > LoadPatience;
            }
            case Errand.Idle:
                return elapsed > IdleSeconds;
            default:
                return true;
        }
    }

    /// <summary>Takes up the next errand, in order: pay, deliver, load, wait.</summary>
    public void ChooseNext(GameManager manager, PlayerStack player)
    {
        _started = _engine.Time.Time;
        _emptySince = _started;
        var field = UpgradeChoice.FieldToPay(_level.Fields, manager.Gold);
        if (field is not null)
        {
            Take(Errand.Pay, field, null);
            _fieldLevel = field.Level;
            _log.Paying(field);
            return;
        }
        var markets = _level.Markets;
        for (int i = 0; i < markets.Count; i++)
        {
            var market = markets[i];
            if (LevelSurvey.IsOnActiveObject(market) && _cargo.CarriesWanted(market))
            {
                Take(Errand.Deliver, market, null);
                _log.Delivering(market);
                return;
            }
        }
        var stack = player.stack;
        if (stack != null && !stack.IsFull)
        {
            var spawners = _level.Spawners;
            for (int i = 0; i < spawners.Count; i++)
            {
                var spawner = spawners[i];
                var kind = spawner.item;
                if (!LevelSurvey.IsOnActiveObject(spawner) || kind is null || !stack.lookingFor.Contains(kind) || _level.IsLeftToShips(kind))
                    continue;
                if (_level.Outstanding(kind) > _cargo.Carried(kind))
                {
                    Take(Errand.Load, spawner, kind);
                    _log.Loading(kind, spawner);
                    return;
                }
            }
        }
        Take(Errand.Idle, null, null);
        _log.Waiting();
    }

    private void Take(Errand errand, Component? target, ItemType? kind)
    {
        _errand = errand;
        _target = target;
        _kind = kind;
    }
}
