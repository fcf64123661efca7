namespace Rollaway.Engine.Media;

/// <summary>
/// How to synthesise one sound: its id, its length and the layers mixed into it, in order.
/// </summary>
/// <remarks>
/// The window renders it once at start-up: every layer adds into a silent buffer of <see cref="Length"/> seconds
/// (a <see cref="TremoloLayer"/> shapes what lies in the buffer so far), then the mix is scaled so its loudest sample
/// is <see cref="Peak"/>. The noise of a recipe is seeded from its id, so a recipe always sounds the same.
/// </remarks>
public sealed record SoundRecipe(string Name, float Length, IReadOnlyList<SoundLayer> Layers)
{
    /// <summary>The loudest sample after mixing, 0..1; 0.89 by default.</summary>
    public float Peak { get; init; } = 0.89f;
}

/// <summary>The shape of a tone's wave.</summary>
public enum Waveform
{
    /// <summary>A pure sine.</summary>
    Sine,
    /// <summary>A triangle: brighter than a sine, softer than a square.</summary>
    Triangle,
    /// <summary>A sine with a little of its second and third harmonics, for round melodic notes.</summary>
    Soft,
}

/// <summary>One layer of a <see cref="SoundRecipe"/>.</summary>
public abstract record SoundLayer;

/// <summary>
/// A note of <paramref name="Frequency"/> Hz from <paramref name="Start"/> for <paramref name="Length"/> seconds,
/// rising over <paramref name="Attack"/> seconds and fading over the last <paramref name="Release"/> seconds;
/// <paramref name="Vibrato"/> wavers its pitch a little.
/// </summary>
public sealed record ToneLayer(float Start, float Length, float Frequency, float Gain, Waveform Wave, float Attack, float Release, bool Vibrato = false) : SoundLayer;

/// <summary>A sine gliding from <paramref name="From"/> to <paramref name="To"/> Hz (thuds and booms), fading over most of its length.</summary>
public sealed record SweepLayer(float Start, float Length, float From, float To, float Gain) : SoundLayer;

/// <summary>
/// White noise through a low-pass filter whose cut-off glides from <paramref name="CutoffFrom"/> to
/// <paramref name="CutoffTo"/> Hz (splashes, blasts, rumble, a shaker), with a rise and a fade like a tone's.
/// </summary>
public sealed record NoiseLayer(float Start, float Length, float Gain, float CutoffFrom, float CutoffTo, float Attack, float Release) : SoundLayer;

/// <summary>
/// Swells the loudness of everything mixed so far <paramref name="Rate"/> times a second, between
/// 1 - 2·<paramref name="Depth"/> and 1 of it. A length that holds a whole number of swells loops cleanly.
/// </summary>
public sealed record TremoloLayer(float Depth, float Rate) : SoundLayer;
