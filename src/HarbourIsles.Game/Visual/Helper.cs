using HarbourIsles.Engine.Scenes;

namespace HarbourIsles.Game.Visual;

/// <summary>
/// An empty component whose first copy lives for the whole process: its object survives every
/// scene load. Later copies remove only themselves and leave their objects alone.
/// </summary>
public sealed class Helper : Component
{
    /// <summary>The surviving copy; none before the first one is created.</summary>
    public static Helper? Instance { get; private set; }

    /// <summary>Does nothing; callers use it to make sure the copy exists.</summary>
    public void Init()
    {
    }

    /// <summary>Forgets the surviving copy (process-wide reset).</summary>
    internal static void ForgetInstance() => Instance = null;

    protected override void OnCreated()
    {
        // A copy destroyed since, or one left over from another engine (a finished test), no longer counts.
        var surviving = Instance;
        if (surviving != null && surviving.Engine == Engine)
        {
            Engine.Objects.Destroy(this);
            return;
        }
        Instance = this;
        Engine.Scenes.KeepAcrossLoads(SceneObject);
    }
}
