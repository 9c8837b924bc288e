/*
 * Runs a game in one host, resets the process-wide state, and then starts a second host to show
 * that nothing static leads back to the first engine. The bus and settings instances are
 * remembered beforehand so the later reads can be proved to return different objects.
 */
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Tests.Core;

public sealed class GameProcessTests
{
    [Fact]
    public void The_reset_returns_every_process_wide_value_to_its_start()
    {
        EventManager bus;
        ProcessSettings settings;
        using (var first = new GameTestHost())
        {
            first.StartGame();
            first.StepFrames(1);
            bus = EventManager.Instance;
            settings = ProcessSettings.Instance;
            GlobalObjectManager.Retain(first.Engine.Objects.Create("Kept"));
            Assert.True(App.Instance != null && GameManager.Instance != null);

            GameProcess.ResetProcessWideState();

            // Assert.Null looks at the reference itself, so the static field must be cleared; a
            // merely destroyed component would not pass.
            Assert.Null(App.Instance);
            Assert.Null(GameManager.Instance);
            Assert.Empty(GlobalObjectManager.GlobalObjects);
            Assert.Empty(GlobalObjectManager.RetainedSceneObjects);
            Assert.NotSame(bus, EventManager.Instance);
        }

        // The old engine's objects still exist, so only a forgotten instance keeps the new engine from making its own.
        using var second = new GameTestHost();
        Assert.Same(second.Engine, ProcessSettings.Instance.Engine);
        Assert.NotSame(settings, ProcessSettings.Instance);
        // This line is logged when the lookup finds no instance and makes one.
        Assert.True(second.Log.Contains("ProcessSettingsis nothing"));
    }

    private sealed class ProcessSettings : SingletonComponent<ProcessSettings>
    {
    }
}
