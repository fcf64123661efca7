namespace Rollaway.Game.Levels;

/// <summary>The follow camera's horizontal offset from the ball at the start of a level (world units).</summary>
/// <remarks>The camera looks the opposite way: (0, -9) looks toward +z.</remarks>
public sealed record FollowOffset
{
    public required float OffsetX { get; init; }

    public required float OffsetZ { get; init; }
}
