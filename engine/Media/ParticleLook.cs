namespace Rollaway.Engine.Media;

/// <summary>How each particle is drawn.</summary>
public enum ParticleLook
{
    /// <summary>A round blob with a soft edge (spray, fire, smoke, sparkles).</summary>
    Soft,
    /// <summary>A small flat square that tumbles as it turns (confetti).</summary>
    Flake,
}
