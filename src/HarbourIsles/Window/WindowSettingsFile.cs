using System.Globalization;
using System.Text;
using System.Text.Json;
using HarbourIsles.CommandLine;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Window;

/// <summary>
/// Reads and writes <see cref="WindowSettings"/> as a small JSON file of its own in the data folder,
/// beside the saved progress. A missing file means the defaults. A file that is not JSON is moved
/// aside (so nothing the player had is lost) and the defaults are used, after one error line; a value
/// of the wrong kind or out of range falls back to its default with an error line naming it. Writes go
/// to a temporary file first, which then replaces the old one, so a crash never leaves half a file.
/// </summary>
internal static class WindowSettingsFile
{
    public const string FileName = "settings.json";
    public const string DamagedSuffix = ".damaged";

    private const string WidthName = "windowWidth";
    private const string HeightName = "windowHeight";
    private const string FullscreenName = "fullscreen";
    private const string VolumeName = "masterVolume";
    private const string SoundName = "sound";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    public static WindowSettings Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path))
                return WindowSettings.Default;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{path}' could not be read ({ex.Message}); the default window settings are used.");
            return WindowSettings.Default;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            Log.Error($"Settings file '{path}' is damaged ({ex.Message}); it is kept as '{FileName}{DamagedSuffix}' and the default window settings are used.");
            MoveAside(path);
            return WindowSettings.Default;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Settings file '{path}' holds no settings object; it is kept as '{FileName}{DamagedSuffix}' and the default window settings are used.");
                MoveAside(path);
                return WindowSettings.Default;
            }
            var defaults = WindowSettings.Default;
            return new WindowSettings(
                ReadSide(root, WidthName, defaults.Width, path),
                ReadSide(root, HeightName, defaults.Height, path),
                ReadBool(root, FullscreenName, defaults.Fullscreen, path),
                ReadVolume(root, VolumeName, defaults.MasterVolume, path),
                ReadBool(root, SoundName, defaults.SoundOn, path));
        }
    }

    /// <summary>Writes the settings; false (after an error line) when the file cannot be written.</summary>
    public static bool Save(string path, WindowSettings settings)
    {
        string temporary = path + ".tmp";
        try
        {
            string? directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
                Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber(WidthName, settings.Width);
                    writer.WriteNumber(HeightName, settings.Height);
                    writer.WriteBoolean(FullscreenName, settings.Fullscreen);
                    writer.WriteNumber(VolumeName, MathF.Round(settings.MasterVolume, 3));
                    writer.WriteBoolean(SoundName, settings.SoundOn);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be written to '{path}': {ex.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    private static int ReadSide(JsonElement root, string name, int fallback, string path)
    {
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int side)
            && side >= CommandLineParser.MinimumWindowSide && side <= CommandLineParser.MaximumWindowSide)
        {
            return side;
        }
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Settings file '{path}': \"{name}\" needs a whole number of pixels from {CommandLineParser.MinimumWindowSide} to {CommandLineParser.MaximumWindowSide}, not {value.GetRawText()}; {fallback} is used."));
        return fallback;
    }

    private static bool ReadBool(JsonElement root, string name, bool fallback, string path)
    {
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        Log.Error($"Settings file '{path}': \"{name}\" needs true or false, not {value.GetRawText()}; {(fallback ? "true" : "false")} is used.");
        return fallback;
    }

    private static float ReadVolume(JsonElement root, string name, float fallback, string path)
    {
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float volume) && volume is >= 0f and <= 1f)
            return volume;
        Log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Settings file '{path}': \"{name}\" needs a number from 0 to 1, not {value.GetRawText()}; {fallback} is used."));
        return fallback;
    }

    private static void MoveAside(string path)
    {
        try
        {
            File.Move(path, path + DamagedSuffix, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The damaged file stays where it is and is replaced at the next write.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is overwritten by the next write.
        }
    }
}
