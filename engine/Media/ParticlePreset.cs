namespace Rollaway.Engine.Media;

/// <summary>Ready-made emitter settings for <see cref="ParticleSystem.ApplyPreset"/>.</summary>
public enum ParticlePreset
{
    /// <summary>A crown of white spray thrown up from the water (a fall into the sea).</summary>
    Splash,
    /// <summary>A fountain of bright tumbling flakes (a cleared level).</summary>
    Confetti,
    /// <summary>A hot orange fireball thrown out in every direction (an exploding drum).</summary>
    Explosion,
    /// <summary>A short cone of flame along the object's forward axis (a cannon shot).</summary>
    MuzzleFlash,
    /// <summary>A gentle loop of twinkles around the object (diamonds, the boat).</summary>
    Sparkle,
    /// <summary>Slow grey puffs drifting up.</summary>
    Smoke,
}
