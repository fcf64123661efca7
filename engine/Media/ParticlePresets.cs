/*
 * Turns a preset value into a full set of emitter settings written straight onto a particle
 * system. The switch in Apply picks the numbers and passes them to Set, which assigns them one by
 * one. Nothing here starts a run or clears live particles, so playing the effect is left to the
 * caller. The colour palettes are static arrays shared by the systems that use them.
 */
namespace Rollaway.Engine.Media;

/// <summary>The settings behind each <see cref="ParticlePreset"/>.</summary>
internal static class ParticlePresets
{
    /// <summary>
    /// Set hands these arrays over by reference, so writing to an element of a system's Colors
    /// would recolour the other systems holding the same palette.
    /// </summary>
    private static readonly Rgba[] SprayColors = { Rgba.Hex("#ffffff"), Rgba.Hex("#e4fbff"), Rgba.Hex("#b8eef5") };
    private static readonly Rgba[] ConfettiColors =
    {
        Rgba.Hex("#ff4d6d"), Rgba.Hex("#ffd23f"), Rgba.Hex("#3ddc97"), Rgba.Hex("#4cc9f0"), Rgba.Hex("#b56dff"), Rgba.Hex("#ff9f1c"),
    };
    private static readonly Rgba[] FireColors = { Rgba.Hex("#fff3b0"), Rgba.Hex("#ffd166"), Rgba.Hex("#ff9f1c"), Rgba.Hex("#ff6b35") };
    private static readonly Rgba[] BlastColors = { Rgba.Hex("#fff6c2"), Rgba.Hex("#ffe066"), Rgba.Hex("#ffc233"), Rgba.Hex("#ff9f1c"), Rgba.Hex("#ff7b25") };
    private static readonly Rgba[] SparkleColors = { Rgba.Hex("#ffffff"), Rgba.Hex("#fff1a8"), Rgba.Hex("#c9f6ff") };
    private static readonly Rgba[] SmokeColors = { Rgba.Hex("#9aa3a8"), Rgba.Hex("#b7bec2"), Rgba.Hex("#7d878c") };

    public static void Apply(ParticleSystem ps, ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Splash:
                // The fountain shape tilts around world up, so the spray rises however the object
                // is turned.
                Set(ps, duration: 0.3f, loop: false, burst: 70, rate: 60f, shape: EmitterShape.Fountain, radius: 0.35f, cone: 35f,
                    life: (0.6f, 1.1f), speed: (3.5f, 7.5f), size: 0.32f, endSize: 0.35f, gravity: 1.1f, drag: 0.4f,
                    colors: SprayColors, end: Rgba.Hex("#ffffff00"), additive: false, look: ParticleLook.Soft);
                break;
            case ParticlePreset.Confetti:
                // An end blend of 0.35 takes flakes only about a third of the way to the
                // transparent end colour, so they keep most of their own.
                Set(ps, duration: 2f, loop: false, burst: 160, rate: 50f, shape: EmitterShape.Fountain, radius: 0.4f, cone: 40f,
                    life: (2.2f, 3.6f), speed: (7f, 12f), size: 0.22f, endSize: 0.9f, gravity: 0.3f, drag: 1.4f,
                    colors: ConfettiColors, end: Rgba.Hex("#ffffff00"), additive: false, look: ParticleLook.Flake, endBlend: 0.35f);
                // One run emits about 160 + 50 × 2 = 260 flakes, and none dies before 2.2 s, so
                // the default capacity of 256 would drop some. A larger capacity is kept; raising
                // it clears live particles.
                ps.Capacity = Math.Max(ps.Capacity, 512);
                break;
            case ParticlePreset.Explosion:
                // Drag 3 brakes the blast quickly: at 60 frames a second, each frame keeps 1 / (1
                // + 3/60), about 95%, of the speed.
                Set(ps, duration: 0.4f, loop: false, burst: 90, rate: 40f, shape: EmitterShape.Sphere, radius: 0.5f, cone: 0f,
                    life: (0.5f, 1.2f), speed: (3f, 10f), size: 1.3f, endSize: 2.2f, gravity: -0.15f, drag: 3f,
                    colors: BlastColors, end: Rgba.Hex("#ff5a1f00"), additive: false, look: ParticleLook.Soft, endBlend: 0.6f);
                break;
            case ParticlePreset.MuzzleFlash:
                // Looping repeats the burst every 0.4 s until the system is stopped; the longest
                // life, 0.32 s, ends before the next burst.
                Set(ps, duration: 0.4f, loop: true, burst: 30, rate: 45f, shape: EmitterShape.Cone, radius: 0.15f, cone: 14f,
                    life: (0.12f, 0.32f), speed: (7f, 14f), size: 0.55f, endSize: 0.25f, gravity: 0f, drag: 4f,
                    colors: FireColors, end: Rgba.Hex("#ff450000"), additive: true, look: ParticleLook.Soft);
                break;
            case ParticlePreset.Sparkle:
                // With no burst, the rate alone feeds the loop: 10 a second living at most 1.1 s
                // keeps roughly 11 alive.
                Set(ps, duration: 1f, loop: true, burst: 0, rate: 10f, shape: EmitterShape.Sphere, radius: 0.7f, cone: 0f,
                    life: (0.5f, 1.1f), speed: (0.1f, 0.4f), size: 0.2f, endSize: 0f, gravity: -0.05f, drag: 0.5f,
                    colors: SparkleColors, end: Rgba.Hex("#ffffff00"), additive: true, look: ParticleLook.Soft);
                break;
            case ParticlePreset.Smoke:
                Set(ps, duration: 1.2f, loop: false, burst: 14, rate: 16f, shape: EmitterShape.Fountain, radius: 0.5f, cone: 30f,
                    life: (1.4f, 2.4f), speed: (0.6f, 1.6f), size: 0.9f, endSize: 2.6f, gravity: -0.08f, drag: 0.8f,
                    colors: SmokeColors, end: Rgba.Hex("#c0c6c900"), additive: false, look: ParticleLook.Soft);
                break;
            default:
                // Thrown before Set runs, so the system keeps its earlier settings.
                throw new ArgumentOutOfRangeException(nameof(preset), preset, "Unknown particle preset.");
        }
    }

    /// <summary>
    /// Only endBlend has a default, so a new preset must state the rest and nothing lingers from
    /// the one before. Seed, PlayOnEnable, UseUnscaledTime and Preset stay as they were.
    /// </summary>
    private static void Set(ParticleSystem ps, float duration, bool loop, int burst, float rate, EmitterShape shape, float radius, float cone,
        (float Min, float Max) life, (float Min, float Max) speed, float size, float endSize, float gravity, float drag,
        Rgba[] colors, Rgba end, bool additive, ParticleLook look, float endBlend = 1f)
    {
        ps.Duration = duration;
        ps.Looping = loop;
        ps.BurstCount = burst;
        ps.RatePerSecond = rate;
        ps.Shape = shape;
        ps.Radius = radius;
        ps.ConeAngle = cone;
        ps.MinLifetime = life.Min;
        ps.MaxLifetime = life.Max;
        ps.MinSpeed = speed.Min;
        ps.MaxSpeed = speed.Max;
        ps.StartSize = size;
        ps.EndSizeFactor = endSize;
        ps.Gravity = gravity;
        ps.Drag = drag;
        ps.Colors = colors;
        ps.EndColor = end;
        ps.EndColorBlend = endBlend;
        ps.Additive = additive;
        ps.Look = look;
    }
}
