namespace Rollaway.Engine.Device;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>An ordinary event.</summary>
    Info,

    /// <summary>Something went wrong; the game goes on.</summary>
    Error,
}
