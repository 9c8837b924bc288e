using System.Text.Json;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Devices;

/// <summary>
/// Texts by key in a JSON file of the data folder, as a phone keeps a cloud archive. Written whole
/// after every change, through a fresh temporary file and a rename, so a crash leaves the old file or
/// the new one. A file that cannot be read is moved aside with an error line and the store starts empty.
/// </summary>
public sealed class KeyValueFile
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public KeyValueFile(string path)
    {
        Path = path;
        Read();
    }

    public string Path { get; }

    public string? Get(string key) => _values.TryGetValue(key, out string? value) ? value : null;

    public void Set(string key, string value)
    {
        _values[key] = value;
        Write();
    }

    public bool Remove(string key)
    {
        if (!_values.Remove(key))
            return false;
        Write();
        return true;
    }

    private void Read()
    {
        if (!File.Exists(Path))
            return;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the file is not a JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                    throw new JsonException($"the value of \"{property.Name}\" is not a text");
                _values[property.Name] = property.Value.GetString() ?? "";
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            string aside = Path + ".damaged";
            try
            {
                File.Move(Path, aside, overwrite: true);
                Log.Error($"The simulated phone's file '{Path}' could not be read ({LogText.Escape(ex.Message)}); it was moved to '{aside}' and starts empty.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The simulated phone's file '{Path}' could not be read ({LogText.Escape(ex.Message)}) nor moved aside; it starts empty and will be written over.");
            }
        }
    }

    private void Write()
    {
        string temporary = Path + ".tmp";
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // A stale temporary file (or a link standing in its place) is removed, never written through.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in _values)
                    writer.WriteString(key, value);
                writer.WriteEndObject();
            }
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The simulated phone's file '{Path}' could not be written: {LogText.Escape(ex.Message)}");
        }
    }
}
