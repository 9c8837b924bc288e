namespace HarbourIsles.ScriptedPlayer;

/// <summary>What the scripted player did in one visit of a level scene, from its load to the next load.</summary>
internal sealed class LevelReport
{
    public LevelReport(string sceneName, int buildIndex, StoreOnArrival arrival)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        Arrival = arrival;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    /// <summary>The saved progress as the scene found it when it loaded, before anything of it ran.</summary>
    public StoreOnArrival Arrival { get; }

    /// <summary>Why the scene could not be played, or null when it could.</summary>
    public string? NothingToPlay { get; set; }

    /// <summary>Frames stepped in the scene, the frozen ones before the start included.</summary>
    public int Frames { get; set; }

    /// <summary>Game time spent in the scene; it stands still until the level runs.</summary>
    public float GameSeconds { get; set; }

    /// <summary>Every rise of the gold, from deliveries, rewards and chests.</summary>
    public int GoldEarned { get; set; }

    /// <summary>Upgrade field levels raised by the gold the captain paid in.</summary>
    public int UpgradesPaid { get; set; }

    /// <summary>Rewards granted: chests opened, reward coins and reward ships taken.</summary>
    public int RewardsTaken { get; set; }

    public int LockedIslands { get; set; }

    public int IslandsOpened { get; set; }

    /// <summary>Game seconds into the scene when the last island opened; null while one is closed.</summary>
    public float? IslandsOpenSeconds { get; set; }

    /// <summary>Whether the scene has a level end at all; without one it has no way out.</summary>
    public bool HasExit { get; set; }

    public bool ExitRevealed { get; set; }

    /// <summary>Game seconds into the scene when the exit was revealed; null while it is hidden.</summary>
    public float? ExitRevealedSeconds { get; set; }

    /// <summary>Set when the captain walked into the revealed exit and the next scene loaded.</summary>
    public bool ExitTaken { get; set; }

    public int Replans { get; set; }

    public int GiveUps { get; set; }

    public int Standstills { get; set; }
}
