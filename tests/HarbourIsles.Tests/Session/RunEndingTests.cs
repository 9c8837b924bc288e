using HarbourIsles.CommandLine;
using HarbourIsles.Engine;
using HarbourIsles.Engine.Scenes;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;
using HarbourIsles.Session;

namespace HarbourIsles.Tests.Session;

/// <summary>
/// How a run ends decides what the next start finds: the host's close keeps gold and upgrades (a
/// phone ending a game in the background), the game's own quit keeps only the level.
/// </summary>
public sealed class RunEndingTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("harbour-isles-ending-").FullName;

    public RunEndingTests()
    {
        GameProcess.ResetProcessWideState();
    }

    public void Dispose()
    {
        GameProcess.ResetProcessWideState();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Theory]
    [InlineData(false, 250, true)]
    [InlineData(true, 0, false)]
    public void Closing_keeps_gold_and_upgrades_and_a_quit_asked_for_by_the_game_keeps_only_the_level(bool gameAsksToQuit, int savedGold, bool upgradesKept)
    {
        using (var session = StartInLevel(2))
        {
            var engine = session.Engine;
            GameManager.Instance!.Gold = 250;
            App.Instance!.upgradeLevels["Dock"] = 7;
            if (gameAsksToQuit)
                engine.RequestQuit();

            Assert.Equal(gameAsksToQuit, session.GameAskedToQuit);
            Assert.True(session.End());
            // Nothing was destroyed by the close, so the shell cannot clear what it saved.
            Assert.Equal(!gameAsksToQuit, EngineObject.Exists(App.Instance));
            Assert.Equal(gameAsksToQuit, engine.HasQuit);
        }

        var saved = new FilePreferencesStore(_dataDirectory);
        Assert.Equal(2, saved.GetInt(App.PREFS_SCENE_KEY));
        Assert.Equal(savedGold, saved.GetInt(GameManager.PREFS_GOLD_KEY, -1));
        Assert.Equal(upgradesKept, saved.HasKey(App.PREFS_UPGRADES_KEY));
        if (upgradesKept)
            Assert.Contains("\"Dock\":7", saved.GetString(App.PREFS_UPGRADES_KEY), StringComparison.Ordinal);
    }

    [Fact]
    public void A_close_while_suspended_and_a_second_close_change_nothing_more()
    {
        using var session = StartInLevel(1);
        var engine = session.Engine;
        GameManager.Instance!.Gold = 40;
        engine.Suspend();

        Assert.True(session.Close());
        Assert.True(session.Close());

        var saved = new FilePreferencesStore(_dataDirectory);
        Assert.Equal(40, saved.GetInt(GameManager.PREFS_GOLD_KEY));
        Assert.False(engine.HasQuit);
    }

    private GameSession StartInLevel(int level)
    {
        var options = new CommandLineOptions { Headless = true, Reset = true, Level = level, DataDirectory = _dataDirectory, Sdk = SdkOption.NoAd };
        var session = GameSession.Start(options, _dataDirectory);
        session.Engine.ExceptionPolicy = ComponentExceptionPolicy.Rethrow;
        // The shell opens the level on the first frame; the gold manager then starts it with no gold.
        session.Engine.Step(HeadlessRunner.FrameSeconds);
        Assert.Equal("Level" + level, session.Engine.ActiveScene.Name);
        return session;
    }
}
