namespace HarbourIsles.Engine.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Information,
    Error,
}
