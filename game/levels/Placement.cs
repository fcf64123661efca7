using System.Numerics;

namespace Rollaway.Game.Levels;

/// <summary>A point with an orientation: world position and Euler angles in degrees.</summary>
public sealed record Placement
{
    public required Vector3 Position { get; init; }

    /// <summary>Euler angles in degrees (pitch, yaw, roll); none by default.</summary>
    public Vector3 Rotation { get; init; }
}
