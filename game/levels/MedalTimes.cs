namespace Rollaway.Game.Levels;

/// <summary>A level's three medal times in seconds: a finish at or under a time earns its medal.</summary>
/// <remarks>Set from the autopilot's time on the course: gold a little above it, silver and bronze further off.</remarks>
public sealed record MedalTimes
{
    public required float Gold { get; init; }

    public required float Silver { get; init; }

    public required float Bronze { get; init; }
}
