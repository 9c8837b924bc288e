/*
 * Checks how the application shell picks the level to open, loads saved upgrades, and writes
 * progress on suspend, resume and quit. Tests put saved values in the store before starting the
 * game, because the shell reads them while the start scene loads. The shell then requests a level,
 * and that load waits for the end of the next frame, so some tests act in the gap between
 * StartGame and StepFrames. The recording store lists writes in order, and tests clear that list
 * to look at one phase only.
 */
using System.Globalization;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Engine.Storage;
using HarbourIsles.Game.Core;
using HarbourIsles.Game.Economy;

namespace HarbourIsles.Game.Tests.Core;

public sealed class AppTests : IDisposable
{
    private readonly RecordingPreferencesStore _store = new();
    private readonly GameTestHost _host;

    public AppTests()
    {
        _host = new GameTestHost(new HeadlessHostOptions { Preferences = _store });
    }

    public void Dispose() => _host.Dispose();

    private IPreferencesStore Store => _host.Preferences;

    /// <summary>Starts the game and runs the frame whose end loads the level the shell chose.</summary>
    private void StartInLevel()
    {
        _host.StartGame();
        _host.StepFrames(1);
    }

    /// <summary>
    /// Index 0 is the start scene, so a missing, zero or negative value becomes level 1, and 40 is
    /// cut to the last index, 10.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(10, 10)]
    [InlineData(40, 10)]
    public void The_shell_opens_the_saved_level_brought_into_the_build(int? savedScene, int expectedScene)
    {
        if (savedScene is int saved)
            Store.SetInt(App.PREFS_SCENE_KEY, saved);

        StartInLevel();

        Assert.Equal(expectedScene, _host.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(expectedScene, App.Instance!.scene);
        Assert.Equal(expectedScene.ToString(CultureInfo.InvariantCulture), Assert.Single(_host.Log.Texts));
        // The shell sits in the kept scene, which is why it outlives the level load.
        Assert.Same(_host.Engine.Scenes.KeptScene, App.Instance.SceneObject.Scene);
    }

    [Theory]
    [InlineData(5, 3, 2)]
    [InlineData(3, 3, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(9, 1, 0)]
    public void A_small_build_clamps_high_levels_without_failing(int saved, int sceneCount, int expected)
    {
        // The highest index is the scene count less one and wins over the lower bound of 1: with a
        // single scene, 9 becomes 0. Math.Clamp would throw there, since its minimum would exceed
        // its maximum.
        Assert.Equal(expected, App.ChooseSavedScene(saved, sceneCount));
    }

    [Fact]
    public void A_test_shell_opens_its_configured_level_but_still_loads_the_upgrades()
    {
        Store.SetInt(App.PREFS_SCENE_KEY, 2);
        Store.SetString(App.PREFS_UPGRADES_KEY, "{\"Dock\":4,\"港口\":9}");
        SceneCatalog.RegisterAll(_host.Engine);
        Fixtures.BareLevel.RegisterForEveryLevel(_host.Engine);
        // This start scene holds a shell marked as a test with level 5, so the saved level 2 must
        // be ignored.
        _host.Engine.Scenes.RegisterBuilder(0, scene =>
        {
            var shell = scene.CreateObject("App").Add<App>();
            shell.IsTest = true;
            shell.scene = 5;
        });

        _host.Engine.LoadSceneNow(0);
        _host.StepFrames(1);

        Assert.Equal(5, _host.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(new[] { "{\"Dock\":4,\"港口\":9}", "5" }, _host.Log.Texts);
        Assert.Equal(new[] { "Dock", "港口" }, App.Instance!.upgradeLevels.Keys);
        Assert.Equal(new[] { 4, 9 }, App.Instance.upgradeLevels.Values);
    }

    [Fact]
    public void Saved_upgrades_of_null_start_an_empty_map_without_complaint()
    {
        Store.SetString(App.PREFS_UPGRADES_KEY, "null");

        StartInLevel();

        // The JSON text null parses without an error but yields no map, so the shell has to supply
        // an empty one.
        Assert.Empty(App.Instance!.upgradeLevels);
        Assert.Equal(new[] { "null", "1" }, _host.Log.Texts);
    }

    [Theory]
    [InlineData("{\"Dock\":4")]
    [InlineData("{\"Dock\":\"four\"}")]
    public void Unreadable_saved_upgrades_are_reported_with_the_text_and_the_game_goes_on_with_none(string saved)
    {
        Store.SetInt(App.PREFS_SCENE_KEY, 3);
        Store.SetString(App.PREFS_UPGRADES_KEY, saved);

        StartInLevel();

        var error = Assert.Single(_host.Log.Lines, line => line.Level == HarbourIsles.Engine.Logging.LogLevel.Error);
        Assert.Contains(saved, error.Text);
        Assert.Empty(App.Instance!.upgradeLevels);
        Assert.Equal(3, _host.Engine.Scenes.ActiveSceneIndex);
        Assert.True(_host.Log.Contains(saved));

        // The map must be usable after the failure, and the next save replaces the unreadable
        // text.
        App.Instance.upgradeLevels["Dock"] = 1;
        _host.Engine.Suspend();
        Assert.Equal("{\"Dock\":1}", Store.GetString(App.PREFS_UPGRADES_KEY));
    }

    [Fact]
    public void A_second_shell_neither_takes_over_nor_touches_the_saved_progress()
    {
        StartInLevel();
        var shell = App.Instance!;
        shell.upgradeLevels["Dock"] = 3;
        // Saves Dock 3, so the store holds progress that the second shell could overwrite.
        _host.Engine.Suspend();
        _host.Engine.Resume();

        var copy = _host.Engine.Objects.Create("App").Add<App>();
        Assert.Same(shell, App.Instance);
        Assert.Equal(-1, _host.Engine.Scenes.RequestedIndex);
        // The copy stays in the level's scene rather than the kept one, so the next level load
        // destroys it.
        Assert.Same(_host.Engine.ActiveScene, copy.SceneObject.Scene);

        // Its scene goes away with it; the live shell's progress must survive that.
        _store.Writes.Clear();
        _host.Engine.Scenes.LoadScene(2);
        _host.StepFrames(1);
        // The variable still holds a reference; the component's == operator reports a destroyed
        // one as null, which Assert.Null would not see.
        Assert.True(copy == null);
        Assert.Empty(_store.Writes);
        Assert.Equal("{\"Dock\":3}", Store.GetString(App.PREFS_UPGRADES_KEY));
    }

    [Fact]
    public void Suspend_and_resume_in_a_level_each_save_gold_upgrades_and_level_then_flush()
    {
        Store.SetInt(App.PREFS_SCENE_KEY, 4);
        StartInLevel();
        var shell = App.Instance!;
        GameManager.Instance!.Gold = 250;
        shell.upgradeLevels["Dock"] = 3;
        _store.Writes.Clear();

        _host.Engine.Suspend();
        // Values change while suspended, so the second batch can only come from the resume saving
        // again.
        GameManager.Instance.Gold = 260;
        shell.upgradeLevels["Dock"] = 4;
        shell.upgradeLevels["125.00"] = 1;
        _host.Engine.Resume();

        Assert.Equal(
            new[]
            {
                "gold=250", "upgrades='{\"Dock\":3}'", "scene=4", "flush",
                "gold=260", "upgrades='{\"Dock\":4,\"125.00\":1}'", "scene=4", "flush",
            },
            _store.Writes);
    }

    [Fact]
    public void Quitting_in_a_level_keeps_only_the_level()
    {
        Store.SetInt(App.PREFS_SCENE_KEY, 4);
        StartInLevel();
        GameManager.Instance!.Gold = 250;
        App.Instance!.upgradeLevels["Dock"] = 3;
        // Stores gold and upgrades first, so that quitting has something to clear.
        _host.Engine.Suspend();
        _host.Engine.Resume();

        _host.Engine.Quit();

        Assert.Equal(4, Store.GetInt(App.PREFS_SCENE_KEY));
        // The fallback of −1 tells a stored 0 from a missing key.
        Assert.Equal(0, Store.GetInt(GameManager.PREFS_GOLD_KEY, -1));
        Assert.False(Store.HasKey(App.PREFS_UPGRADES_KEY));
        Assert.Equal("flush", _store.Writes[^1]);
    }

    [Fact]
    public void Without_a_gold_manager_saving_and_quitting_leave_gold_alone()
    {
        Store.SetInt(GameManager.PREFS_GOLD_KEY, 77);
        _host.StartGame();
        _store.Writes.Clear();

        // Still in the start scene: the level load waits for the end of the first frame, and the
        // level being opened is the one saved, not the start scene.
        _host.Engine.Suspend();
        Assert.Equal(new[] { "upgrades='{}'", "scene=1", "flush" }, _store.Writes);

        _host.Engine.Quit();
        Assert.Equal(77, Store.GetInt(GameManager.PREFS_GOLD_KEY));
        Assert.Equal(1, Store.GetInt(App.PREFS_SCENE_KEY, -1));
        Assert.False(Store.HasKey(App.PREFS_UPGRADES_KEY));
        Assert.DoesNotContain(_store.Writes, write => write.StartsWith("gold", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(5)]
    public void A_game_ended_before_its_first_frame_keeps_the_level_it_was_opening(int level)
    {
        Store.SetInt(App.PREFS_SCENE_KEY, level);
        _host.StartGame();

        // The active scene is still the start scene, index 0. Saving that instead of the pending
        // level would open level 1 next time.
        _host.Engine.Quit();

        Assert.Equal(level, Store.GetInt(App.PREFS_SCENE_KEY));
    }

    [Fact]
    public void A_level_that_fails_to_build_is_not_saved_as_the_level_to_reopen()
    {
        Store.SetInt(App.PREFS_SCENE_KEY, 4);
        _host.StartGame();
        _host.Engine.Scenes.RegisterBuilder(4, _ => throw new InvalidOperationException("broken level file"));
        _host.StepFrames(1);
        Assert.Equal(4, _host.Engine.Scenes.ActiveSceneIndex);
        Assert.NotNull(_host.Engine.Scenes.LastLoadError);
        // The store already holds 4, so 3 is written to make any later save of the failed level
        // visible. The active index is 4 despite the failure, so the index alone cannot tell the
        // shell what to save.
        Store.SetInt(App.PREFS_SCENE_KEY, 3);

        _host.Engine.Suspend();
        _host.Engine.Quit();

        Assert.Equal(3, Store.GetInt(App.PREFS_SCENE_KEY));
        Assert.Contains(_host.Log.Lines, line => line.Level == HarbourIsles.Engine.Logging.LogLevel.Error && line.Text.Contains("broken level file", StringComparison.Ordinal));
    }
}
