using System.Numerics;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Physics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using static HarbourIsles.ScriptedPlayer.GroundPlane;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// The world rewards worth walking into: the treasure chest, the reward coin and the reward ship
/// (placed when the level starts, so looked for afresh each time). Early in the level any reachable one is fetched; later only
/// one close to where the captain is. Each is tried a limited number of times, so one the captain
/// cannot touch (on the water, say) does not keep calling it back.
/// </summary>
internal sealed class RewardSeeker
{
    /// <summary>Game seconds from the start of play during which any reachable reward is fetched.</summary>
    public const float EarlySeconds = 60f;

    /// <summary>Later, a reward this close to the captain is fetched on the way.</summary>
    public const float NearDistance = 7f;

    /// <summary>Visits of one reward before it is left alone.</summary>
    public const int VisitsPerReward = 2;

    private readonly GameEngine _engine;
    private readonly List<RewardCoin> _coins = new();
    private readonly List<RewardShip> _ships = new();
    private readonly List<ChestGold> _chests = new();
    private readonly List<SceneObject> _visited = new();
    private readonly List<int> _visits = new();

    public RewardSeeker(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Forgets the rewards of the level before.</summary>
    public void Forget()
    {
        _coins.Clear();
        _ships.Clear();
        _chests.Clear();
        _visited.Clear();
        _visits.Clear();
    }

    /// <summary>
    /// The trigger of the reward to fetch now, or null; <paramref name="what"/> names it for the log.
    /// </summary>
    /// <param name="early">Whether the level has just begun, when any reachable reward is worth the walk.</param>
    /// <param name="canReach">Whether the captain can walk to a trigger.</param>
    public TriggerVolume? Choose(Vector3 captain, bool early, Func<Component, bool> canReach, out string what)
    {
        what = "";
        TriggerVolume? best = null;
        float bestDistance = early ? float.MaxValue : NearDistance;
        _coins.Clear();
        _engine.Find.All(_coins);
        for (int i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            if (!coin._activated && Consider(coin.SceneObject, captain, canReach, ref best, ref bestDistance))
                what = "the reward coin";
        }
        _ships.Clear();
        _engine.Find.All(_ships);
        for (int i = 0; i < _ships.Count; i++)
        {
            var ship = _ships[i];
            if (!ship._activated && Consider(ship.SceneObject, captain, canReach, ref best, ref bestDistance))
                what = "the reward ship";
        }
        _chests.Clear();
        _engine.Find.All(_chests);
        // The level's chest, once opened, stays opened (the saved key says so) whatever chest is still shrinking away.
        bool chestOpened = _engine.Preferences.HasKey(ChestGold.PREFS_KEY);
        for (int i = 0; i < _chests.Count; i++)
        {
            var chest = _chests[i];
            bool paid = chestOpened || (chest._top != null && chest._top.activated);
            if (!paid && Consider(chest.SceneObject, captain, canReach, ref best, ref bestDistance))
                what = "the treasure chest";
        }
        _coins.Clear();
        _ships.Clear();
        _chests.Clear();
        return best;
    }

    /// <summary>Counts a visit of the reward whose trigger is <paramref name="trigger"/>.</summary>
    public void CountVisit(TriggerVolume trigger)
    {
        var pickup = trigger.SceneObject;
        for (int i = 0; i < _visited.Count; i++)
        {
            if (ReferenceEquals(_visited[i], pickup))
            {
                _visits[i]++;
                return;
            }
        }
        _visited.Add(pickup);
        _visits.Add(1);
    }

    /// <summary>Takes a reward as the best so far when it is nearer, reachable and not visited too often.</summary>
    private bool Consider(SceneObject pickup, Vector3 captain, Func<Component, bool> canReach, ref TriggerVolume? best, ref float bestDistance)
    {
        if (!pickup.IsActiveInTree || VisitsOf(pickup) >= VisitsPerReward)
            return false;
        var trigger = pickup.Get<TriggerVolume>() ?? pickup.FindBelow<TriggerVolume>();
        if (trigger == null)
            return false;
        float distance = Flat(trigger.Transform.Position - captain).Length();
        if (distance >= bestDistance || !canReach(trigger))
            return false;
        best = trigger;
        bestDistance = distance;
        return true;
    }

    private int VisitsOf(SceneObject pickup)
    {
        for (int i = 0; i < _visited.Count; i++)
        {
            if (ReferenceEquals(_visited[i], pickup))
                return _visits[i];
        }
        return 0;
    }
}
