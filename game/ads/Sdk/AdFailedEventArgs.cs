namespace Rollaway.Game.Ads.Sdk;

/// <summary>Why an ad could not be loaded or shown, as a readable message.</summary>
/// <remarks>Its text form (<see cref="ToString"/>) is the message itself, so it can go straight into a log line.</remarks>
public sealed class AdFailedEventArgs : EventArgs
{
    /// <summary>Creates the arguments with a message; null becomes an empty message.</summary>
    public AdFailedEventArgs(string? message) => Message = message ?? "";

    /// <summary>A readable reason, e.g. "No network connection".</summary>
    public string Message { get; }

    public override string ToString() => Message;
}
