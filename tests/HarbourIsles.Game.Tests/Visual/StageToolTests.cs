/*
 * Checks the task quota looked up by level name and the reset of StageTool's static values. Those
 * values are shared by the whole process, so they are reset before and after each test case.
 */
using HarbourIsles.Game.Visual;

namespace HarbourIsles.Game.Tests.Visual;

public sealed class StageToolTests : IDisposable
{
    public StageToolTests() => StageTool.ResetProcessWideState();

    public void Dispose() => StageTool.ResetProcessWideState();

    /// <summary>
    /// The near misses in case, trailing space and number must give 0, as must empty and null.
    /// </summary>
    [Theory]
    [InlineData("Level1", 5)]
    [InlineData("Level2", 8)]
    [InlineData("Level3", 10)]
    [InlineData("Level4", 12)]
    [InlineData("Level5", 12)]
    [InlineData("Level6", 15)]
    [InlineData("Level9", 15)]
    [InlineData("Level10", 15)]
    [InlineData("level1", 0)]
    [InlineData("LEVEL2", 0)]
    [InlineData("Level1 ", 0)]
    [InlineData("Level11", 0)]
    [InlineData("Level0", 0)]
    [InlineData("Start", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Task_quota_matches_the_level_name_exactly(string? name, int quota)
    {
        Assert.Equal(quota, StageTool.GetTaskByLevelName(name));
    }

    [Fact]
    public void Reset_returns_both_values_to_their_program_start_state()
    {
        // Both values are first moved away from their start state, so a reset that does nothing
        // would fail.
        StageTool.RewardRate = 2;
        StageTool.IsOnMusic = false;

        StageTool.ResetProcessWideState();

        Assert.Equal(1, StageTool.RewardRate);
        Assert.True(StageTool.IsOnMusic);
    }
}
