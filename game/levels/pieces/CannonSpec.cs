using System.Numerics;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>One cannon of a battery: where it stands, which way it points and its slot in the owner's cannon list.</summary>
public sealed record CannonSpec
{
    public required Vector3 Position { get; init; }

    /// <summary>Yaw in degrees; 0 points the barrel along +z.</summary>
    public float Rotation { get; init; }

    /// <summary>1-based slot: for the ball's battery 1-3 belong to a "CannonEnabler" zone and 4-7 to a "Cannon Enabler 1" zone; a fire enabler has 1-4.</summary>
    public required int Slot { get; init; }

    /// <summary>How far along its own +z the shot sweeps, in metres from the cannon; 8 by default.</summary>
    public float Range { get; init; } = 8f;

    /// <summary>Whose slot this cannon fills when it differs from its battery's: "ball" or "fireEnabler".</summary>
    /// <remarks>Lets one "Cannon Enabler 1" zone carry the ball's cannons 4-7 and a fire enabler's 1-4.</remarks>
    public string? Owner { get; init; }
}
