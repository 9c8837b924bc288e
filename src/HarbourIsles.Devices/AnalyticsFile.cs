using System.Text;
using System.Text.Json;
using HarbourIsles.Engine.Logging;

namespace HarbourIsles.Devices;

/// <summary>The analytics events a phone would send to its service, appended as JSON lines to a file of the data folder.</summary>
public sealed class AnalyticsFile
{
    public AnalyticsFile(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Appends {"time":…, "event":…, "value":…} (value only when given); a failed write is an error line.</summary>
    public void Append(DateTime time, string eventName, string? value)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                writer.WriteStartObject();
                writer.WriteString("time", time.ToUniversalTime());
                writer.WriteString("event", eventName);
                if (value is not null)
                    writer.WriteString("value", value);
                writer.WriteEndObject();
            }
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.AppendAllText(Path, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The simulated phone's analytics file '{Path}' could not be written: {LogText.Escape(ex.Message)}");
        }
    }
}
