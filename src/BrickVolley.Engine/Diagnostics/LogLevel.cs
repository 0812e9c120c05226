namespace BrickVolley.Engine.Diagnostics;

/// <summary>How serious a log entry is. Warnings and errors go to stderr.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
