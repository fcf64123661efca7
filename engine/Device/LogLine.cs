namespace Rollaway.Engine.Device;

/// <summary>One line written to the <see cref="Log"/>.</summary>
/// <param name="Level">Info or error.</param>
/// <param name="Text">The text exactly as it was written.</param>
public readonly record struct LogLine(LogLevel Level, string Text);
