using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Mathematics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Economy;

/// <summary>
/// The 3D pointer that walks a new player through the first loop of a level: to the spawner, to
/// the delivery place, to the first upgrade once there are 20 gold, and to the open exit once there
/// are 50. It watches the player's stack, one demand point, one upgrade field and the gold, bounces
/// every time it changes its target, and turns half of the remaining way towards it every physics
/// step. Once it has sent the player to the exit it stops watching and keeps pointing there.
/// </summary>
public sealed class TutorialArrow : Component, IPhysicsStep
{
    /// <summary>Gold from which the open exit is the target.</summary>
    private const int ExitGold = 50;

    /// <summary>Gold from which an upgrade field still at level 0 is the target.</summary>
    private const int UpgradeGold = 20;

    /// <summary>Share of the way to the look rotation turned every physics step.</summary>
    private const float TurnShare = 0.5f;

    /// <summary>The upgrade field the tutorial teaches.</summary>
    [Config] internal UpgradeField? _upgradeField;

    /// <summary>The level exit; it counts as open while its object is active.</summary>
    [Config] internal Transform? _endLevel;

    /// <summary>Where goods are picked up.</summary>
    [Config] internal Transform? _spawnerField;

    /// <summary>The watched demand point, found when the arrow first runs.</summary>
    private ItemDemandComponent? _demand;

    /// <summary>Where goods are delivered.</summary>
    [Config] internal Transform? _demandField;

    /// <summary>The current target.</summary>
    private Transform? _pointOfInterest;

    // Handlers made once, so that subscribing and removing them refer to the same delegates.
    private readonly Action<int, int> _goldChanged;
    private readonly Action<int> _levelIncreased;
    private readonly Action<ItemType> _stackAdded;
    private readonly Action<ItemType> _demandSatisfied;

    private GameManager? _watchedManager;
    private ItemStack? _watchedStack;

    public TutorialArrow()
    {
        _goldChanged = Instance_GoldChanged;
        _levelIncreased = UpgradeField_LevelIncreased;
        _stackAdded = Stack_OnAdd;
        _demandSatisfied = OnDemandSatisfied;
    }

    /// <summary>The current target; none before the arrow first runs.</summary>
    public Transform? PointOfInterest => _pointOfInterest;

    /// <summary>True once the arrow points at the exit for good and watches nothing any more.</summary>
    public bool Finished { get; private set; }

    void IPhysicsStep.OnPhysicsStep()
    {
        var target = _pointOfInterest;
        if (target is null || target.SceneObject.IsDestroyed)
            return;
        var direction = target.Position - Transform.Position;
        // Standing right on the target gives no direction to look along; the arrow keeps its heading.
        if (direction.LengthSquared() < 1e-8f)
            return;
        var look = Rotations.Facing(direction, Axes.Up);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, TurnShare);
    }

    protected override void OnFirstRun()
    {
        _demand = Engine.Find.First<ItemDemandComponent>();
        if (_demand != null)
            _demand.OnDemandSatisfied += _demandSatisfied;
        else
            Log.Error($"TutorialArrow on '{Name}' found no active demand point; it will not follow deliveries, only pickups, upgrades and gold.");

        if (_upgradeField != null)
            _upgradeField.LevelIncreased += _levelIncreased;
        else
            Log.Error($"TutorialArrow on '{Name}' has no upgrade field; it never points at an upgrade.");

        var player = PlayerStack.player;
        _watchedStack = player != null ? player.stack : null;
        if (_watchedStack != null)
            _watchedStack.OnAdd += _stackAdded;
        else
            Log.Error($"TutorialArrow on '{Name}' found no player's stack; pickups do not move it on.");

        if (_spawnerField is null || _demandField is null || _endLevel is null)
            Log.Error($"TutorialArrow on '{Name}' misses a place to point at (spawner, delivery place or exit); it has no target while that place is wanted.");
        _pointOfInterest = _spawnerField;

        _watchedManager = GameManager.Instance;
        if (_watchedManager != null)
            _watchedManager.GoldChanged += _goldChanged;
        else
            Log.Error($"TutorialArrow on '{Name}' found no gold manager; gold does not move it on.");
    }

    private void Instance_GoldChanged(int newGold, int oldGold)
    {
        if (newGold >= ExitGold && ExitIsOpen)
            Finish();
        else if (newGold >= UpgradeGold && FieldAtLevelZero)
            PointAt(_upgradeField!.Transform);
    }

    private void UpgradeField_LevelIncreased(int level)
    {
        if (_upgradeField == null || !IsTarget(_upgradeField.Transform))
            return;
        TweenEffects.Bounce(Transform);
        _pointOfInterest = CarriedItems > 0 ? _demandField : _spawnerField;
    }

    private void Stack_OnAdd(ItemType item)
    {
        if (!IsTarget(_spawnerField))
            return;
        _pointOfInterest = _demandField;
        TweenEffects.Bounce(Transform);
    }

    private void OnDemandSatisfied(ItemType item)
    {
        var demand = _demand;
        bool hasDemand = demand != null && demand.HasDemand;
        int carried = CarriedItems;
        Log.Info($"{carried} {(hasDemand ? "True" : "False")}");
        if (!IsTarget(_demandField))
            return;
        if (carried > 0 && hasDemand)
            return;
        int gold = Gold;
        if (gold >= ExitGold && ExitIsOpen)
        {
            Finish();
            return;
        }
        _pointOfInterest = gold >= UpgradeGold && FieldAtLevelZero ? _upgradeField!.Transform : _spawnerField;
        TweenEffects.Bounce(Transform);
    }

    /// <summary>Points at the exit for good and stops watching all four sources.</summary>
    private void Finish()
    {
        TweenEffects.Bounce(Transform);
        _pointOfInterest = _endLevel;
        Finished = true;
        if (_watchedStack != null)
            _watchedStack.OnAdd -= _stackAdded;
        if (_upgradeField != null)
            _upgradeField.LevelIncreased -= _levelIncreased;
        if (_demand != null)
            _demand.OnDemandSatisfied -= _demandSatisfied;
        if (_watchedManager != null)
            _watchedManager.GoldChanged -= _goldChanged;
        _watchedStack = null;
        _watchedManager = null;
    }

    private void PointAt(Transform target)
    {
        TweenEffects.Bounce(Transform);
        _pointOfInterest = target;
    }

    private bool IsTarget(Transform? candidate) => candidate is not null && ReferenceEquals(_pointOfInterest, candidate);

    private bool ExitIsOpen => _endLevel is not null && !_endLevel.SceneObject.IsDestroyed && _endLevel.SceneObject.IsActiveInTree;

    private bool FieldAtLevelZero => _upgradeField != null && _upgradeField.Level == 0;

    private int CarriedItems
    {
        get
        {
            var player = PlayerStack.player;
            var stack = player != null ? player.stack : null;
            return stack != null ? stack.CurrentCapacity : 0;
        }
    }

    private static int Gold
    {
        get
        {
            var manager = GameManager.Instance;
            return manager != null ? manager.Gold : 0;
        }
    }
}
