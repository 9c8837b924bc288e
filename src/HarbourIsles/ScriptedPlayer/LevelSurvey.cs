using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// What a level holds for the scripted player, gathered once when its scene loads (inactive objects
/// included, since islands and fields open later): the captain, upgrade fields, markets, spawners,
/// ships, islands and start buttons. Nothing in it depends on the names a level gives its objects.
/// </summary>
internal sealed class LevelSurvey
{
    private readonly List<UpgradeField> _fields = new();
    private readonly List<ItemDemandComponent> _markets = new();
    private readonly List<ItemSpawner> _spawners = new();
    private readonly List<AIShip> _ships = new();
    private readonly List<NeedyIsLand> _islands = new();
    private readonly List<StartGameButton> _startButtons = new();

    public IReadOnlyList<UpgradeField> Fields => _fields;

    public IReadOnlyList<ItemDemandComponent> Markets => _markets;

    public IReadOnlyList<ItemSpawner> Spawners => _spawners;

    public IReadOnlyList<AIShip> Ships => _ships;

    public IReadOnlyList<NeedyIsLand> Islands => _islands;

    public IReadOnlyList<StartGameButton> StartButtons => _startButtons;

    /// <summary>The captain of the level, active or not; null when the scene has none.</summary>
    public PlayerStack? Captain { get; private set; }

    /// <summary>Why the scene cannot be played by the scripted player, or null when it can.</summary>
    public string? NothingToPlay { get; private set; }

    /// <summary>Whether a component sits on an object that is active in its scene, whether or not it is enabled.</summary>
    public static bool IsOnActiveObject(Component component) => component != null && component.SceneObject.IsActiveInTree;

    public void Take(GameEngine engine, Scene scene)
    {
        _fields.Clear();
        _markets.Clear();
        _spawners.Clear();
        _ships.Clear();
        _islands.Clear();
        _startButtons.Clear();
        engine.Find.All(_fields, includeInactive: true);
        engine.Find.All(_markets, includeInactive: true);
        engine.Find.All(_spawners, includeInactive: true);
        engine.Find.All(_ships, includeInactive: true);
        engine.Find.All(_islands, includeInactive: true);
        engine.Find.All(_startButtons, includeInactive: true);
        Captain = engine.Find.First<PlayerStack>(includeInactive: true);
        // A scene that failed to build (a level without its file, a broken file) stands empty.
        string? loadError = engine.Scenes.LastLoadError;
        NothingToPlay = scene.BuildIndex <= 0 ? "it is not a level"
            : loadError is not null ? "it did not build: " + loadError
            : Captain == null ? "it has no captain"
            : engine.Find.First<GameManager>(includeInactive: true) == null ? "it has no gold manager"
            : _markets.Count == 0 ? "it has no market"
            : _spawners.Count == 0 ? "it has no spawner"
            : null;
    }

    /// <summary>Forgets the scene, so nothing of it is held after it is gone.</summary>
    public void Clear()
    {
        _fields.Clear();
        _markets.Clear();
        _spawners.Clear();
        _ships.Clear();
        _islands.Clear();
        _startButtons.Clear();
        Captain = null;
        NothingToPlay = null;
    }

    /// <summary>Islands of the level that open during play (every one but the first).</summary>
    public int LockedIslandCount()
    {
        int count = 0;
        for (int i = 0; i < _islands.Count; i++)
        {
            if (_islands[i] != null && _islands[i].BuildingId != 1)
                count++;
        }
        return count;
    }

    /// <summary>Of the islands that open during play, how many have opened.</summary>
    public int OpenedIslandCount()
    {
        int count = 0;
        for (int i = 0; i < _islands.Count; i++)
        {
            var island = _islands[i];
            // Island 1 is open from the start without ever being unlocked.
            if (island != null && island.BuildingId != 1 && island.IsUnlock)
                count++;
        }
        return count;
    }

    /// <summary>Whether every island that opens during play has opened (true for a level of one island).</summary>
    public bool AllIslandsOpen() => OpenedIslandCount() == LockedIslandCount();

    /// <summary>How many of <paramref name="kind"/> the open markets still want.</summary>
    public int Outstanding(ItemType kind)
    {
        int total = 0;
        for (int i = 0; i < _markets.Count; i++)
        {
            var market = _markets[i];
            if (IsOnActiveObject(market) && market.demand.TryGetValue(kind, out int count) && count > 0)
                total += count;
        }
        return total;
    }

    /// <summary>How many of <paramref name="kind"/> the open markets whose demands advance the level still want.</summary>
    public int OutstandingWhereItAdvances(ItemType kind)
    {
        bool anyShort = AnyOpenMarketShortOfQuota();
        int total = 0;
        for (int i = 0; i < _markets.Count; i++)
        {
            var market = _markets[i];
            if (IsOnActiveObject(market) && (!anyShort || CountsTowardsQuota(market))
                && market.demand.TryGetValue(kind, out int count) && count > 0)
                total += count;
        }
        return total;
    }

    /// <summary>
    /// Whether serving the market advances the level: it is short of its island's quota, or no open
    /// market is (a scene without quotas, where every market is as good as another).
    /// </summary>
    public bool AdvancesLevel(ItemDemandComponent market) => CountsTowardsQuota(market) || !AnyOpenMarketShortOfQuota();

    /// <summary>Whether some open market still counts towards its island's quota.</summary>
    public bool AnyOpenMarketShortOfQuota()
    {
        for (int i = 0; i < _markets.Count; i++)
        {
            if (IsOnActiveObject(_markets[i]) && CountsTowardsQuota(_markets[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the market still counts towards opening the next island or the exit: it has not reached
    /// its quota and no other market of its island has (one of them reaching it is enough).
    /// </summary>
    public bool CountsTowardsQuota(ItemDemandComponent market)
    {
        if (market.MaxTask <= 0)
            return false;
        for (int i = 0; i < _markets.Count; i++)
        {
            var other = _markets[i];
            if (other != null && other.BuildngId == market.BuildngId && other.numTask >= other.MaxTask)
                return false;
        }
        return true;
    }

    /// <summary>Demands completed by every market together, for telling progress.</summary>
    public int CompletedDemands()
    {
        int total = 0;
        for (int i = 0; i < _markets.Count; i++)
        {
            if (_markets[i] != null)
                total += _markets[i].numTask;
        }
        return total;
    }

    /// <summary>Levels of every upgrade field together, for telling progress.</summary>
    public int FieldLevels()
    {
        int total = 0;
        for (int i = 0; i < _fields.Count; i++)
        {
            if (_fields[i] != null)
                total += _fields[i].Level;
        }
        return total;
    }

    /// <summary>Whether a ship of the level is still hidden (waiting for a field to open it).</summary>
    public bool HasHiddenShips()
    {
        for (int i = 0; i < _ships.Count; i++)
        {
            if (_ships[i] != null && !_ships[i].SceneObject.IsActiveInTree)
                return true;
        }
        return false;
    }

    /// <summary>A kind that a sailing ship carries is left to it, so the ships have work.</summary>
    public bool IsCarriedByShips(ItemType kind)
    {
        for (int i = 0; i < _ships.Count; i++)
        {
            var ship = _ships[i];
            if (!IsOnActiveObject(ship) || !ship.Enabled)
                continue;
            var hold = ship.Get<ItemStack>();
            if (hold != null && hold.lookingFor.Contains(kind))
                return true;
        }
        return false;
    }
}
