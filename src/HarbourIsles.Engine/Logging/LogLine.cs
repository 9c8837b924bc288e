namespace HarbourIsles.Engine.Logging;

/// <summary>One line handed to the sinks; <see cref="Text"/> is exactly what the caller wrote.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);
