/*
 * Defines the particle effects as data: name constants, colour palettes, and one settings record
 * per effect in All. GameMedia.Register passes All to the runtime's particle effects, and code
 * that wants an effect asks for it by its constant. The same constant names the settings record,
 * so the two cannot drift apart. A new effect needs a constant and an entry in All.
 */
using Rollaway.Engine.Media;

namespace Rollaway.Game.Media;

/// <summary>The game's particle effects: their names (for <see cref="ParticleSystem.ApplyPreset"/>) and settings.</summary>
public static class GameEffects
{
    /// <summary>A crown of white spray thrown up from the water (a fall into the sea).</summary>
    public const string Splash = "Splash";
    /// <summary>A fountain of bright tumbling flakes (a cleared level).</summary>
    public const string Confetti = "Confetti";
    /// <summary>A hot orange fireball thrown out in every direction (an exploding drum).</summary>
    public const string Explosion = "Explosion";
    /// <summary>A short cone of flame along the object's forward axis (a cannon shot).</summary>
    public const string MuzzleFlash = "MuzzleFlash";
    /// <summary>A gentle loop of twinkles around the object (diamonds, the boat).</summary>
    public const string Sparkle = "Sparkle";
    /// <summary>Slow grey puffs drifting up.</summary>
    public const string Smoke = "Smoke";

    /// <summary>
    /// The palettes must stay above All: static initialisers run in textual order, so a palette
    /// declared below it would still be null when the settings are built. This one colours Splash.
    /// </summary>
    private static readonly Rgba[] SprayColors = { Rgba.Hex("#ffffff"), Rgba.Hex("#e4fbff"), Rgba.Hex("#b8eef5") };
    /// <summary>
    /// Used by Confetti, whose burst of 160 plus 50 a second for 2 seconds comes to about 260
    /// flakes a run, within its MinCapacity of 512.
    /// </summary>
    private static readonly Rgba[] ConfettiColors =
    {
        Rgba.Hex("#ff4d6d"), Rgba.Hex("#ffd23f"), Rgba.Hex("#3ddc97"), Rgba.Hex("#4cc9f0"), Rgba.Hex("#b56dff"), Rgba.Hex("#ff9f1c"),
    };
    /// <summary>
    /// Used by MuzzleFlash, not by Explosion. That effect is additive, so overlapping flames add up
    /// and look brighter than these values.
    /// </summary>
    private static readonly Rgba[] FireColors = { Rgba.Hex("#fff3b0"), Rgba.Hex("#ffd166"), Rgba.Hex("#ff9f1c"), Rgba.Hex("#ff6b35") };
    /// <summary>
    /// Used by Explosion, which is not additive, so overlapping puffs keep these hues instead of
    /// summing towards white. Each puff grows from 1.3 to about 2.9 (a factor of 2.2) while it
    /// turns towards the end colour.
    /// </summary>
    private static readonly Rgba[] BlastColors = { Rgba.Hex("#fff6c2"), Rgba.Hex("#ffe066"), Rgba.Hex("#ffc233"), Rgba.Hex("#ff9f1c"), Rgba.Hex("#ff7b25") };
    /// <summary>
    /// Used by Sparkle, which has no burst: at 10 a second and at most 1.1 seconds of life, only
    /// about 11 twinkles show at once. It loops, as MuzzleFlash does, so it does not end by itself;
    /// the other four effects run once.
    /// </summary>
    private static readonly Rgba[] SparkleColors = { Rgba.Hex("#ffffff"), Rgba.Hex("#fff1a8"), Rgba.Hex("#c9f6ff") };
    /// <summary>
    /// Used by Smoke, which must stay non-additive, since added light could not make grey puffs
    /// darken a bright background.
    /// </summary>
    private static readonly Rgba[] SmokeColors = { Rgba.Hex("#9aa3a8"), Rgba.Hex("#b7bec2"), Rgba.Hex("#7d878c") };

    /// <summary>Every effect, in a fixed order.</summary>
    public static IReadOnlyList<ParticleSettings> All { get; } = new[]
    {
        new ParticleSettings(Splash)
        {
            // The burst of 70 plus 60 a second for 0.3 seconds gives about 88 drops; the last live
            // at most 1.1 seconds more, so the splash is over after about 1.4. Positive gravity
            // brings the spray back down, whereas the negative values in Explosion, Sparkle and
            // Smoke make particles rise.
            Duration = 0.3f, Looping = false, BurstCount = 70, RatePerSecond = 60f, Shape = EmitterShape.Fountain, Radius = 0.35f, ConeAngle = 35f,
            Lifetime = (0.6f, 1.1f), Speed = (3.5f, 7.5f), StartSize = 0.32f, EndSizeFactor = 0.35f, Gravity = 1.1f, Drag = 0.4f,
            Colors = SprayColors, EndColor = Rgba.Hex("#ffffff00"), Additive = false, Look = ParticleLook.Soft,
        },
        new ParticleSettings(Confetti)
        {
            Duration = 2f, Looping = false, BurstCount = 160, RatePerSecond = 50f, Shape = EmitterShape.Fountain, Radius = 0.4f, ConeAngle = 40f,
            Lifetime = (2.2f, 3.6f), Speed = (7f, 12f), StartSize = 0.22f, EndSizeFactor = 0.9f, Gravity = 0.3f, Drag = 1.4f,
            Colors = ConfettiColors, EndColor = Rgba.Hex("#ffffff00"), Additive = false, Look = ParticleLook.Flake, EndColorBlend = 0.35f,
            MinCapacity = 512,
        },
        new ParticleSettings(Explosion)
        {
            Duration = 0.4f, Looping = false, BurstCount = 90, RatePerSecond = 40f, Shape = EmitterShape.Sphere, Radius = 0.5f, ConeAngle = 0f,
            Lifetime = (0.5f, 1.2f), Speed = (3f, 10f), StartSize = 1.3f, EndSizeFactor = 2.2f, Gravity = -0.15f, Drag = 3f,
            Colors = BlastColors, EndColor = Rgba.Hex("#ff5a1f00"), Additive = false, Look = ParticleLook.Soft, EndColorBlend = 0.6f,
        },
        new ParticleSettings(MuzzleFlash)
        {
            Duration = 0.4f, Looping = true, BurstCount = 30, RatePerSecond = 45f, Shape = EmitterShape.Cone, Radius = 0.15f, ConeAngle = 14f,
            Lifetime = (0.12f, 0.32f), Speed = (7f, 14f), StartSize = 0.55f, EndSizeFactor = 0.25f, Gravity = 0f, Drag = 4f,
            Colors = FireColors, EndColor = Rgba.Hex("#ff450000"), Additive = true, Look = ParticleLook.Soft,
        },
        new ParticleSettings(Sparkle)
        {
            Duration = 1f, Looping = true, BurstCount = 0, RatePerSecond = 10f, Shape = EmitterShape.Sphere, Radius = 0.7f, ConeAngle = 0f,
            Lifetime = (0.5f, 1.1f), Speed = (0.1f, 0.4f), StartSize = 0.2f, EndSizeFactor = 0f, Gravity = -0.05f, Drag = 0.5f,
            Colors = SparkleColors, EndColor = Rgba.Hex("#ffffff00"), Additive = true, Look = ParticleLook.Soft,
        },
        new ParticleSettings(Smoke)
        {
            Duration = 1.2f, Looping = false, BurstCount = 14, RatePerSecond = 16f, Shape = EmitterShape.Fountain, Radius = 0.5f, ConeAngle = 30f,
            Lifetime = (1.4f, 2.4f), Speed = (0.6f, 1.6f), StartSize = 0.9f, EndSizeFactor = 2.6f, Gravity = -0.08f, Drag = 0.8f,
            Colors = SmokeColors, EndColor = Rgba.Hex("#c0c6c900"), Additive = false, Look = ParticleLook.Soft,
        },
    };
}
