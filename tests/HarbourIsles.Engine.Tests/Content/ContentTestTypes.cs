using System.Numerics;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Visuals;

namespace HarbourIsles.Engine.Tests.Content;

// Component and asset kinds that the content fixtures name; the loader finds them in this assembly.

// Their fields are set by the loader through reflection, which the compiler cannot see.
#pragma warning disable CS0649

internal enum Weather
{
    Calm,
    Breezy,
    Storm,
}

internal sealed class DemandStep
{
    public SceneObject? visual;
    public int maxAmount = 1;
}

internal struct Tier
{
    public float Time;
    public float Value;
}

internal sealed class CargoKind : Asset
{
    [Config] public int reward = 1;
    [Config] public SceneObject? template;
    [Config] public Color tint = Color.White;
    [Config] internal Tier[] _tiers = [];
}

internal sealed class Banner : Asset
{
    [Config] public string text = "";
}

/// <summary>One configuration field of every kind the loader reads.</summary>
internal sealed class FieldProbe : Component
{
    [Config] public int count;
    [Config, ConfigRange(0, 1e12)] public long big;
    [Config] public float speed;
    [Config] public double precise;
    [Config] public bool flag;
    [Config] public string label = "";
    [Config] public Weather weather;
    [Config] public Vector2 size;
    [Config] public Vector3 offset;
    [Config] public Quaternion turn = Quaternion.Identity;
    [Config] public Color colour;
    [Config] public int? optional = 5;
    [Config] public SceneObject? target;
    [Config] public Transform? anchor;
    [Config] public CargoBay? bay;
    [Config] public Component? anyComponent;
    [Config] public CargoKind? kind;
    [Config] public CargoKind? otherKind;
    [Config] public SceneObject? crateTemplate;
    [Config] public List<SceneObject> shown = new();
    [Config] public DemandStep[] demands = [];
    [Config] private int[] _levels = [];
    [Config] private List<Tier> _tiers = new();
    public int state = 42;
    public Action? callback;

    public int[] Levels => _levels;

    public List<Tier> Tiers => _tiers;
}

internal class CargoBay : Component
{
    [Config] public int capacity = 4;
    [Config] public CargoKind? accepts;
}

/// <summary>Inherits its configuration fields from <see cref="CargoBay"/>.</summary>
internal sealed class CoveredBay : CargoBay
{
    [Config] public bool roofed;
}

internal sealed class ShipEngine : Component
{
    [Config] public float speed = 1f;
    [Config] public CargoBay? hold;
    [Config] public Transform? mast;
    [Config] public SceneObject? self;
    [Config] public SceneObject? root;
}

internal sealed class TapHooks : Component
{
    [Config] public List<Action> onTap = new();
}

/// <summary>Notes what it could see of the scene when it was created.</summary>
internal sealed class CreatedJournal : Component
{
    [Config] public CargoBay? peer;

    public int SeenPeerCapacity { get; private set; } = -1;
    public int SeenRootCount { get; private set; }
    public bool SeenSceneLoaded { get; private set; }

    protected internal override void OnCreated()
    {
        SeenPeerCapacity = peer is null ? -1 : peer.capacity;
        SeenRootCount = Engine.ActiveScene.RootObjects.Count;
        SeenSceneLoaded = Engine.ActiveScene.IsLoaded;
    }
}

internal sealed class PricedStep
{
    [ConfigRange(0, 1000)] public int price;
}

/// <summary>Ranged fields of every shape the loader checks: plain, nullable, in arrays and lists, inside records.</summary>
internal sealed class RangeProbe : Component
{
    [Config, ConfigRange(0, 10_000)] public int poolSize;
    [Config, ConfigRange(-1_000_000, 10_000)] public int capacity;
    [Config, ConfigRange(0, 100)] public float rate;
    [Config, ConfigRange(0, 1000)] public int[] costs = [];
    [Config, ConfigRange(-10, 10)] public List<float> steps = new();
    [Config, ConfigRange(1, 5)] public int? optionalCount;
    [Config] public PricedStep[] priced = [];
    [Config] public int plain;
    [Config] public double precise;
    [Config] public byte small;
    [Config] public Vector3 offset;
}
