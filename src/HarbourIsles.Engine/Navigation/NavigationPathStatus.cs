namespace HarbourIsles.Engine.Navigation;

/// <summary>How the agent's last path request turned out.</summary>
public enum NavigationPathStatus
{
    /// <summary>No destination has been set (or the path was reset).</summary>
    None = 0,

    /// <summary>The path ends at the destination.</summary>
    Complete = 1,

    /// <summary>The destination cannot be reached; the path ends at the closest reachable point.</summary>
    Partial = 2,

    /// <summary>The agent's surface has no room for it anywhere; it stays where it is.</summary>
    Failed = 3,
}
