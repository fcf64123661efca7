namespace Rollaway.Game.Records;

/// <summary>A replay file that cannot be played: damaged, cut short, from a newer game, or recorded on another version of its level.</summary>
/// <remarks>The message is written for the player ("This replay ...") and is shown as it is.</remarks>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message)
    {
    }

    public ReplayFormatException(string message, Exception inner) : base(message, inner)
    {
    }
}
