using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Items;
using HarbourIsles.Game.Logistics;

namespace HarbourIsles.ScriptedPlayer;

/// <summary>
/// What a level holds for the scripted player, gathered once when its scene loads (inactive objects
/// included, since islands and fields open later): upgrade fields, markets, spawners, ships, islands,
/// start buttons and the waypoints named <see cref="ApproachName"/>.
/// </summary>
internal sealed class LevelSurvey
{
    public const string ApproachName = "Approach";

    private readonly List<UpgradeField> _fields = new();
    private readonly List<ItemDemandComponent> _markets = new();
    private readonly List<ItemSpawner> _spawners = new();
    private readonly List<AIShip> _ships = new();
    private readonly List<NeedyIsLand> _islands = new();
    private readonly List<SceneObject> _approaches = new();
    private readonly List<StartGameButton> _startButtons = new();

    public IReadOnlyList<UpgradeField> Fields => _fields;

    public IReadOnlyList<ItemDemandComponent> Markets => _markets;

    public IReadOnlyList<ItemSpawner> Spawners => _spawners;

    public IReadOnlyList<SceneObject> Approaches => _approaches;

    public IReadOnlyList<StartGameButton> StartButtons => _startButtons;

    /// <summary>Whether a component sits on an object that is active in its scene, whether or not it is enabled.</summary>
    public static bool IsOnActiveObject(Component component) => component != null && component.SceneObject.IsActiveInTree;

    public void Take(GameEngine engine, Scene scene)
    {
        _fields.Clear();
        _markets.Clear();
        _spawners.Clear();
        _ships.Clear();
        _islands.Clear();
        _approaches.Clear();
        _startButtons.Clear();
        engine.Find.All(_fields, includeInactive: true);
        engine.Find.All(_markets, includeInactive: true);
        engine.Find.All(_spawners, includeInactive: true);
        engine.Find.All(_ships, includeInactive: true);
        engine.Find.All(_islands, includeInactive: true);
        engine.Find.All(_startButtons, includeInactive: true);
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            CollectApproaches(roots[i]);
    }

    /// <summary>Whether the level has a locked island and every one of them has opened.</summary>
    public bool AllIslandsOpen()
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

    /// <summary>A kind that a sailing ship carries is left to it, so the ships have work.</summary>
    public bool IsLeftToShips(ItemType kind)
    {
        for (int i = 0; i < _ships.Count; i++)
        {
            var ship = _ships[i];
            if (!IsOnActiveObject(ship))
                continue;
            var hold = ship.Get<ItemStack>();
            if (hold != null && hold.lookingFor.Contains(kind))
                return true;
        }
        return false;
    }

    private void CollectApproaches(SceneObject sceneObject)
    {
        if (sceneObject.Name == ApproachName)
            _approaches.Add(sceneObject);
        var children = sceneObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            CollectApproaches(children[i].SceneObject);
    }
}
