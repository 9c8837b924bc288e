/*
 * Checks how the simulated phone's settings are merged from defaults, a settings file and
 * KEY=VALUE texts, and how damaged files are survived. Each test works in its own temporary folder
 * and counts error lines in a log captured for its duration, since problems are reported there
 * instead of being thrown.
 */
using HarbourIsles.Devices;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Tests.Devices;

/// <summary>The simulated phone's settings from its file and the command line, and its files when damaged.</summary>
public sealed class DeviceSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("harbour-isles-device-").FullName;
    private readonly CapturedLog _log = CapturedLog.Attach();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_file_is_read_then_the_command_line_wins_and_each_wrong_setting_is_one_error_line()
    {
        // The comment and the trailing comma are deliberate: the reader must accept both.
        File.WriteAllText(Path.Combine(_folder, DeviceSettings.FileName), """
            // the phone of a tester on a train
            { "network": "off", "fill": 40, "video-seconds": 99, "colour": "red", }
            """);

        var settings = DeviceSettings.Load(_folder, ["fill=75", "login=fail", "fill=abc"]);

        Assert.False(settings.NetworkOn);
        Assert.Equal(75, settings.FillPercent);
        Assert.Equal(5, settings.VideoSeconds);
        Assert.False(settings.LoginSucceeds);
        // The three errors are video-seconds 99, which is above 60 and leaves the default 5, the
        // unknown key colour, and fill=abc, which leaves the earlier 75 in place.
        Assert.Equal(3, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("network=on", null)]
    [InlineData("fill=101", "fill is a percent")]
    [InlineData("video-seconds=0", "video-seconds is a whole number from 1 to 60")]
    [InlineData("login=maybe", "login is succeed or fail")]
    [InlineData("channel-value=-3", null)]
    [InlineData("speed=9", "the keys are")]
    [InlineData("network", "write KEY=VALUE")]
    public void Command_line_settings_are_checked(string text, string? problem)
    {
        // Check returns null for a usable setting and otherwise the problem as text.
        string? found = DeviceSettings.Check(text);
        if (problem is null)
            Assert.Null(found);
        else
            Assert.Contains(problem, found);
    }

    [Fact]
    public void A_damaged_settings_or_archive_file_is_an_error_line_and_the_phone_goes_on()
    {
        File.WriteAllText(Path.Combine(_folder, DeviceSettings.FileName), "{ not json");
        string archive = Path.Combine(_folder, "archive.json");
        // Valid JSON but a list rather than keys and values, so the store must treat it as damaged
        // too.
        File.WriteAllText(archive, "[1, 2]");

        var settings = DeviceSettings.Load(_folder, []);
        var store = new KeyValueFile(archive);
        store.Set("1", "fresh");

        Assert.Equal(new DeviceSettings(), settings);
        // The damaged archive is kept under a new name, so the fresh one written by Set does not
        // destroy it.
        Assert.True(File.Exists(archive + ".damaged"));
        Assert.Equal("fresh", new KeyValueFile(archive).Get("1"));
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
