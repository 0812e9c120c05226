namespace BrickVolley.Engine.Diagnostics;

/// <summary>One message as a <see cref="LogCapture"/> recorded it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
