namespace Rollaway.Engine.Device;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Error,
}
