using System.Numerics;

namespace Rollaway.Game.Scenes.Pieces;

/// <summary>One cannon of a battery: where it stands, which way it points and its slot in the owner's cannon list.</summary>
public sealed record CannonSpec
{
    public required Vector3 Position { get; init; }

    /// <summary>Yaw in degrees; 0 points the barrel along +z.</summary>
    public float Rotation { get; init; }

    /// <summary>1-based slot: for the ball's battery 1-3 belong to a "CannonEnabler" zone and 4-7 to a "Cannon Enabler 1" zone; a fire enabler has 1-4.</summary>
    public required int Slot { get; init; }
}
