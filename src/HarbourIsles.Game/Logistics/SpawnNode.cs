using System.Numerics;
using HarbourIsles.Engine.Logging;
using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Logistics;

/// <summary>A candidate spot of a <see cref="SpawnGroup"/>; it joins its group when created and hosts at most one object.</summary>
public sealed class SpawnNode : Component
{
    [Config] internal SpawnGroup? _group;

    /// <summary>Turns each placed copy about its own up axis by a random whole number of degrees.</summary>
    [Config] internal bool _rotateRandomly;

    /// <summary>The spawn type numbers this spot may host.</summary>
    [Config] internal int[] _potentialTypes = Array.Empty<int>();

    public IReadOnlyList<int> PotentialTypes => _potentialTypes ?? Array.Empty<int>();

    /// <summary>Places a copy of <paramref name="template"/> under the node, keeping the template's placement relative to it.</summary>
    public void Spawn(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = Engine.Objects.CopyTemplate(template, Transform);
        if (_rotateRandomly)
            copy.Transform.Rotate(new Vector3(0f, Engine.Random.Between(0, 360), 0f));
    }

    internal bool Hosts(int type)
    {
        var types = _potentialTypes;
        if (types is null)
            return false;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] == type)
                return true;
        }
        return false;
    }

    protected override void OnCreated()
    {
        if (_group == null)
        {
            Log.Error($"SpawnNode on '{Name}' belongs to no spawn group and never receives an object.");
            return;
        }
        _group.Register(this);
    }
}
