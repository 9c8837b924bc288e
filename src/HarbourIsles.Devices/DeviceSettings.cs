using System.Globalization;
using System.Text.Json;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Devices;

/// <summary>
/// How a simulated phone behaves: its network, how often adverts are in stock, how long a video
/// plays, whether a login succeeds. Read from a small JSON file in the data folder, then changed by
/// the command line's <c>--device KEY=VALUE</c> settings; anything wrong in either is an error line
/// and the default stays.
/// </summary>
public sealed record DeviceSettings
{
    public const string FileName = "device.json";

    /// <summary>The keys of the file and of <c>--device</c>, in the order the help lists them.</summary>
    public static readonly IReadOnlyList<string> Keys = ["network", "fill", "video-seconds", "login", "channel-value"];

    public bool NetworkOn { get; init; } = true;

    /// <summary>Percent of advert requests that find an advert in stock, 0 to 100.</summary>
    public int FillPercent { get; init; } = 100;

    /// <summary>Seconds a rewarded video plays before it counts as watched, 1 to 60.</summary>
    public int VideoSeconds { get; init; } = 5;

    public bool LoginSucceeds { get; init; } = true;

    /// <summary>What the phone answers when asked for its channel value.</summary>
    public int ChannelValue { get; init; }

    /// <summary>The settings of the file in <paramref name="dataDirectory"/> (the defaults when there is none), then <paramref name="overrides"/>.</summary>
    public static DeviceSettings Load(string? dataDirectory, IReadOnlyList<string> overrides)
    {
        var settings = new DeviceSettings();
        if (dataDirectory is not null)
            settings = settings.ReadFile(Path.Combine(dataDirectory, FileName));
        foreach (string item in overrides)
        {
            int equals = item.IndexOf('=');
            if (equals <= 0)
            {
                Log.Error($"Device setting \"{LogText.Escape(item)}\" ignored: write KEY=VALUE with a key of {string.Join(", ", Keys)}.");
                continue;
            }
            settings = settings.With(item[..equals].Trim(), item[(equals + 1)..].Trim(), "--device");
        }
        return settings;
    }

    /// <summary>Whether <paramref name="text"/> is a KEY=VALUE the settings take; the reason when it is not.</summary>
    public static string? Check(string text)
    {
        int equals = text.IndexOf('=');
        if (equals <= 0)
            return $"write KEY=VALUE with a key of {string.Join(", ", Keys)}";
        return Validate(text[..equals].Trim(), text[(equals + 1)..].Trim());
    }

    /// <summary>The settings with one key set from text; a wrong key or value is an error line naming <paramref name="source"/>.</summary>
    public DeviceSettings With(string key, string value, string source)
    {
        string? problem = Validate(key, value);
        if (problem is not null)
        {
            Log.Error($"Device setting {LogText.Escape(key)}=\"{LogText.Escape(value)}\" from {LogText.Escape(source)} ignored: {problem}.");
            return this;
        }
        return key.ToLowerInvariant() switch
        {
            "network" => this with { NetworkOn = ReadSwitch(value) },
            "fill" => this with { FillPercent = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture) },
            "video-seconds" => this with { VideoSeconds = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture) },
            "login" => this with { LoginSucceeds = value.Equals("succeed", StringComparison.OrdinalIgnoreCase) },
            _ => this with { ChannelValue = int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) },
        };
    }

    private static string? Validate(string key, string value)
    {
        switch (key.ToLowerInvariant())
        {
            case "network":
                return value.ToLowerInvariant() is "on" or "off" ? null : "network is on or off";
            case "fill":
                return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int fill) && fill <= 100 ? null : "fill is a percent from 0 to 100";
            case "video-seconds":
                return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int seconds) && seconds is >= 1 and <= 60 ? null : "video-seconds is a whole number from 1 to 60";
            case "login":
                return value.ToLowerInvariant() is "succeed" or "fail" ? null : "login is succeed or fail";
            case "channel-value":
                return int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _) ? null : "channel-value is a whole number";
            default:
                return $"the keys are {string.Join(", ", Keys)}";
        }
    }

    private static bool ReadSwitch(string value) => value.Equals("on", StringComparison.OrdinalIgnoreCase);

    private DeviceSettings ReadFile(string path)
    {
        if (!File.Exists(path))
            return this;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Device settings file '{path}' ignored: it is not a JSON object.");
                return this;
            }
            var settings = this;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string value = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() ?? "" : property.Value.GetRawText();
                settings = settings.With(property.Name, value, path);
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device settings file '{path}' ignored: {LogText.Escape(ex.Message)}");
            return this;
        }
    }
}
