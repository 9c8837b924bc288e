namespace HarbourIsles.Game.Visual;

/// <summary>
/// Process-wide values that several subsystems share: the multiplier of demand rewards, the sound
/// switch, and the task quota of each level. They are not saved; every program start begins at
/// reward rate 1 with sound on.
/// </summary>
public static class StageTool
{
    /// <summary>Multiplier of the gold paid for completed demands: 2 after a double-reward panel, 1 again in each new level.</summary>
    public static int RewardRate { get; set; } = 1;

    /// <summary>Sound effects play only while this is true; the music switches set it when they are shown.</summary>
    public static bool IsOnMusic { get; set; } = true;

    /// <summary>How many demands a level's buildings must complete; 0 for no name or a name that is not exactly a level's.</summary>
    public static int GetTaskByLevelName(string? name) => name switch
    {
        "Level1" => 5,
        "Level2" => 8,
        "Level3" => 10,
        "Level4" => 12,
        "Level5" => 12,
        "Level6" => 15,
        "Level7" => 15,
        "Level8" => 15,
        "Level9" => 15,
        "Level10" => 15,
        _ => 0,
    };

    /// <summary>Returns both values to their program-start state.</summary>
    internal static void ResetProcessWideState()
    {
        RewardRate = 1;
        IsOnMusic = true;
    }
}
