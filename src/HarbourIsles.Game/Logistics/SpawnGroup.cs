using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Game.Economy;
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// Scatters the copies of its spawn types over its nodes when the level starts. Each type draws
/// from the shared generator re-seeded with the saved "seed", so a level looks the same on every
/// load until the seed changes; a node hosts at most one object over all types.
/// </summary>
public sealed class SpawnGroup : Component
{
    /// <summary>The spawn types; an entry's index is its type number.</summary>
    [Config] internal SpawnData[] _spawnData = Array.Empty<SpawnData>();

    private readonly List<SpawnNode> _nodes = new();
    private readonly List<SpawnNode> _candidates = new();

    /// <summary>The nodes that have registered and not yet received an object, in registration order.</summary>
    public IReadOnlyList<SpawnNode> Nodes => _nodes;

    public void Register(SpawnNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _nodes.Add(node);
    }

    /// <summary>Places the copies of every type, in type order, on the nodes that may host them.</summary>
    public void Spawn()
    {
        var spawnData = _spawnData ?? Array.Empty<SpawnData>();
        var preferences = Engine.Preferences;
        for (int type = 0; type < spawnData.Length; type++)
        {
            // Re-seeding before every type keeps each type's choice independent of the types before it.
            if (preferences.HasKey(GameManager.PREFS_SEED))
                Engine.Random.Reseed(preferences.GetInt(GameManager.PREFS_SEED, 0));

            CollectCandidates(type);
            var data = spawnData[type];
            if (data is null)
            {
                Log.Error($"SpawnGroup on '{Name}': spawn type {type} has no data and places nothing.");
                continue;
            }
            if (data.amount > 0 && data.potentialSpawnObject is null)
                Log.Error($"SpawnGroup on '{Name}': spawn type {type} has no template; its nodes stay empty.");

            var slots = data.List;
            while (slots.Count < _candidates.Count)
                slots.Add(null);
            slots.Shuffle(Engine.Random);

            for (int j = 0; j < _candidates.Count; j++)
            {
                var template = slots[j];
                if (template is null)
                    continue;
                var node = _candidates[j];
                node.Spawn(template);
                _nodes.Remove(node);
            }
        }
        _candidates.Clear();
    }

    protected override void OnFirstRun() => Spawn();

    private void CollectCandidates(int type)
    {
        _candidates.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            // A node removed from the level can no longer host anything.
            if (node != null && node.Hosts(type))
                _candidates.Add(node);
        }
    }
}
