/*
 * Pins down how window settings are saved, loaded and merged with the command line, and when
 * SettingsKeeper writes changes. xUnit builds a new instance for each test and disposes it
 * afterwards, so each test has a temporary folder of its own in which it can damage or delete the
 * settings file. Tests that care about complaints create a HeadlessHost before loading and read
 * the messages from its Log.
 */
using HarbourIsles.CommandLine;
using HarbourIsles.Engine.Hosting;
using HarbourIsles.Window;

namespace HarbourIsles.Tests.Window;

public sealed class WindowSettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-settings-").FullName;

    private string SettingsPath => WindowSettingsFile.PathIn(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Settings_survive_a_round_trip_and_the_write_leaves_no_temporary_file()
    {
        // The two cases differ in every value, and the second is saved over the file of the first,
        // so replacing an existing file is covered as well.
        foreach (var settings in new[] { new WindowSettings(1600, 900, true, 0.35f, SoundOn: false), new WindowSettings(800, 600, false, 0f, SoundOn: true) })
        {
            Assert.True(WindowSettingsFile.Save(SettingsPath, settings));
            Assert.Equal(settings, WindowSettingsFile.Load(SettingsPath));
        }
        Assert.Equal([SettingsPath], Directory.GetFiles(_folder));
        // Beside the saved progress, not inside it.
        Assert.NotEqual(Engine.Storage.FilePreferencesStore.DefaultFileName, WindowSettingsFile.FileName);
    }

    [Fact]
    public void A_file_from_before_the_sound_switch_loads_with_the_sound_on()
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsPath, """{ "windowWidth": 1024, "windowHeight": 768, "fullscreen": false, "masterVolume": 0.6 }""");

        // The file has no "sound" key. That must read as on and log nothing, unlike a "sound" of
        // the wrong type, which is an error.
        Assert.Equal(new WindowSettings(1024, 768, false, 0.6f, SoundOn: true), WindowSettingsFile.Load(SettingsPath));
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_complaint()
    {
        using var host = new HeadlessHost();

        Assert.Equal(WindowSettings.Default, WindowSettingsFile.Load(SettingsPath));
        Assert.Empty(host.Log.Lines);
    }

    /// <summary>
    /// Three kinds of damage: JSON cut off in the middle, text that is no JSON, and valid JSON
    /// whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowWidth\": 14")]
    [InlineData("\u0000\u0001 not json")]
    [InlineData("[1280, 720]")]
    public void A_damaged_file_gives_the_defaults_with_one_error_and_is_kept_aside(string content)
    {
        using var host = new HeadlessHost();
        File.WriteAllText(SettingsPath, content);

        Assert.Equal(WindowSettings.Default, WindowSettingsFile.Load(SettingsPath));

        var error = Assert.Single(host.Log.Texts);
        Assert.Contains(SettingsPath, error);
        Assert.Contains("default window settings are used", error);
        Assert.Equal(content, File.ReadAllText(SettingsPath + WindowSettingsFile.DamagedSuffix));
        // The damaged file is moved, not copied, so the next load finds no file and takes the
        // defaults.
        Assert.False(File.Exists(SettingsPath));
    }

    [Fact]
    public void A_bad_value_falls_back_alone_and_is_named_in_its_error()
    {
        using var host = new HeadlessHost();
        // Three values are bad: a width out of range, a string for a boolean and a number for a
        // boolean. The good height and volume must survive, and the unknown "extra" key draws no
        // error.
        File.WriteAllText(SettingsPath, """{ "windowWidth": 99999, "windowHeight": 800, "fullscreen": "yes", "masterVolume": 0.5, "sound": 3, "extra": 1 }""");

        var settings = WindowSettingsFile.Load(SettingsPath);

        Assert.Equal(new WindowSettings(WindowSettings.Default.Width, 800, false, 0.5f), settings);
        Assert.Equal(3, host.Log.Lines.Count);
        Assert.Contains("\"windowWidth\"", host.Log.Texts[0]);
        Assert.Contains("\"fullscreen\"", host.Log.Texts[1]);
        Assert.Contains("\"sound\"", host.Log.Texts[2]);
    }

    [Fact]
    public void A_file_that_cannot_be_written_reports_it_and_returns_false()
    {
        using var host = new HeadlessHost();
        // A directory standing at the file's path makes the write fail.
        Directory.CreateDirectory(SettingsPath);

        Assert.False(WindowSettingsFile.Save(SettingsPath, WindowSettings.Default));
        Assert.Contains(host.Log.Texts, text => text.StartsWith("Settings could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void The_command_line_wins_for_the_run_over_what_it_names()
    {
        var saved = new WindowSettings(1600, 900, false, 0.4f);

        Assert.Equal(saved, saved.WithCommandLine(new CommandLineOptions()));
        // The volume is not named on the command line, so the saved 0.4 has to come through
        // unchanged.
        var given = saved.WithCommandLine(CommandLineParser.Parse(["--window", "800x600", "--fullscreen"]).Options!);
        Assert.Equal(new WindowSettings(800, 600, true, 0.4f), given);
    }

    [Fact]
    public void Changes_are_written_once_they_settle_and_everything_at_exit()
    {
        var keeper = new SettingsKeeper(SettingsPath, WindowSettings.Default);

        // A change to the values already saved leaves nothing to write.
        keeper.Change(WindowSettings.Default, now: 1.0);
        Assert.False(keeper.HasUnwrittenChanges);

        keeper.Change(WindowSettings.Default with { Width = 1000 }, now: 1.0);
        // This arrives before the first change has been written, so a single write carries the
        // later width. At 1.5 just 0.3 seconds have passed since it; the write is due once
        // SettleSeconds have passed since 1.2.
        keeper.Change(WindowSettings.Default with { Width = 1010 }, now: 1.2);
        Assert.False(keeper.WriteIfSettled(now: 1.5));
        Assert.False(File.Exists(SettingsPath));
        Assert.True(keeper.WriteIfSettled(now: 1.2 + SettingsKeeper.SettleSeconds));
        Assert.Equal(1010, WindowSettingsFile.Load(SettingsPath).Width);

        keeper.Change(keeper.Saved with { Fullscreen = true }, now: 3.0);
        // Flush takes no time and does not wait for the change to settle.
        Assert.True(keeper.Flush());
        Assert.True(WindowSettingsFile.Load(SettingsPath).Fullscreen);
        Assert.False(keeper.HasUnwrittenChanges);

        // The exit writes even without a change, so a run leaves the file for the player to find.
        File.Delete(SettingsPath);
        Assert.True(keeper.Flush());
        Assert.Equal(keeper.Saved, WindowSettingsFile.Load(SettingsPath));
    }
}
