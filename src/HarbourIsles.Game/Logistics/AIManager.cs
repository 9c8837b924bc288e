using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Logistics;

/// <summary>
/// The scene's registry of demand points, in the order they started. AI ships read the list when
/// they become idle and listen for points that start later.
/// </summary>
public sealed class AIManager : Component
{
    /// <summary>The registry made last; never cleared, so after its scene is gone it compares equal to null.</summary>
    public static AIManager? Instance { get; private set; }

    /// <summary>Called with every demand point as it registers.</summary>
    public event Action<ItemDemandComponent>? OnDemandRegister;

    /// <summary>The registered demand points in registration order; it only grows.</summary>
    public readonly List<ItemDemandComponent> demand = new();

    /// <summary>Appends a demand point, then tells the listeners about it.</summary>
    public void RegisterDemandComponent(ItemDemandComponent demand)
    {
        ArgumentNullException.ThrowIfNull(demand);
        this.demand.Add(demand);
        OnDemandRegister?.Invoke(demand);
    }

    /// <summary>Forgets the registry (process-wide reset).</summary>
    internal static void ForgetInstance() => Instance = null;

    protected override void OnCreated()
    {
        Instance = this;
    }
}
