namespace Rollaway.Engine.Media;

/// <summary>The local transform value an <see cref="AnimationTrack"/> drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position in metres.</summary>
    Position,
    /// <summary>Local Euler angles in degrees (keys are blended as angles, so 0 to 360 is a full turn).</summary>
    Rotation,
    /// <summary>Local scale.</summary>
    Scale,
}
