/*
 * Turns a sound recipe into a mono sample buffer, one layer after another. Tone, Sweep and Noise
 * add their samples to the buffer Render allocates, each shaped by Envelope, while Tremolo
 * multiplies whatever is already there, so layer order matters. Normalise runs last and sets the
 * final level, which makes layer gains count only relative to each other.
 */
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Audio;

/// <summary>
/// Synthesises sounds from their recipes: tones, glides, filtered noise and tremolo, mixed and scaled to the recipe's peak.
/// </summary>
/// <remarks>Pure computation (no device), so it is tested headless. Every clip is exactly as long as its recipe says.</remarks>
internal static class SoundSynth
{
    /// <summary>Samples per second of every synthesised sound.</summary>
    public const int SampleRate = 44_100;

    /// <summary>Mono samples (-1..1) of a recipe.</summary>
    public static float[] Render(SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        var buf = new float[(int)(recipe.Length * SampleRate)];
        // Seeding from the name's character codes makes a recipe's noise repeatable, which string
        // hash codes, randomised per process, would not. Noise layers share this generator, so
        // each continues the sequence where the previous one stopped.
        var rng = new Random(recipe.Name.Sum(static c => (int)c));
        foreach (SoundLayer layer in recipe.Layers)
        {
            switch (layer)
            {
                case ToneLayer t:
                    Tone(buf, t.Start, t.Length, t.Frequency, t.Gain, t.Wave, t.Attack, t.Release, t.Vibrato);
                    break;
                case SweepLayer s:
                    Sweep(buf, s.Start, s.Length, s.From, s.To, s.Gain);
                    break;
                case NoiseLayer n:
                    Noise(buf, rng, n.Start, n.Length, n.Gain, n.CutoffFrom, n.CutoffTo, n.Attack, n.Release);
                    break;
                case TremoloLayer w:
                    Tremolo(buf, w.Depth, w.Rate);
                    break;
                default:
                    throw new ArgumentException($"The sound \"{recipe.Name}\" has a layer the synthesiser does not know ({layer.GetType().Name}).", nameof(recipe));
            }
        }
        Normalise(buf, recipe.Peak);
        return buf;
    }

    /// <summary>
    /// Phase counts cycles, not radians, and only its fraction matters. Triangle runs from 1 at p =
    /// 0 to -1 at 0.5 and back. Soft's weights add up to 1, keeping it within -1..1.
    /// </summary>
    private static float Osc(Waveform w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Soft => MathF.Sin(p * MathF.Tau) * 0.8f + MathF.Sin(p * 2f * MathF.Tau) * 0.15f + MathF.Sin(p * 3f * MathF.Tau) * 0.05f,
            _ => MathF.Sin(p * MathF.Tau),
        };
    }

    /// <summary>
    /// Linear attack, squared release: halfway through the release r is 0.5 and the gain 0.25. A
    /// zero attack or release skips its ramp and so avoids dividing by zero.
    /// </summary>
    private static float Envelope(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return a * r * r;
    }

    /// <summary>
    /// Phase is summed per sample so that vibrato, 1.2% either way (about 5 Hz at 440 Hz), bends
    /// the pitch without clicks. Samples past the buffer's end are dropped; start must not be
    /// negative.
    /// </summary>
    private static void Tone(float[] buf, float start, float length, float freq, float gain, Waveform wave, float attack, float release, bool vibrato = false)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = vibrato ? freq * (1f + 0.012f * MathF.Sin(t * MathF.Tau * 5.5f)) : freq;
            phase += f / SampleRate;
            buf[s0 + i] += Osc(wave, (float)phase) * gain * Envelope(t, length, attack, release);
        }
    }

    private static void Sweep(float[] buf, float start, float length, float f0, float f1, float gain)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Linear glide: from 200 to 800 Hz, the midpoint is 500 Hz. A zero length never
            // reaches this division, because n is then 0.
            float f = f0 + (f1 - f0) * (t / length);
            phase += f / SampleRate;
            buf[s0 + i] += MathF.Sin((float)phase * MathF.Tau) * gain * Envelope(t, length, 0.002f, length * 0.9f);
        }
    }

    private static void Noise(float[] buf, Random rng, float start, float length, float gain, float cutoffStart, float cutoffEnd, float attack, float release)
    {
        int s0 = (int)(start * SampleRate), n = (int)(length * SampleRate);
        float low = 0f, low2 = 0f;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = cutoffStart + (cutoffEnd - cutoffStart) * (t / length);
            // Smoothing factor of a one-pole low-pass: a 1000 Hz cutoff gives about 0.13, and
            // higher cutoffs approach 1. Two such filters in series cut the highs more steeply
            // than one.
            float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            float white = rng.NextSingle() * 2f - 1f;
            low += (white - low) * k;
            low2 += (low - low2) * k;
            buf[s0 + i] += low2 * gain * 2.5f * Envelope(t, length, attack, release);
        }
    }

    // Everything mixed so far swells between 1 - 2·depth and 1
    private static void Tremolo(float[] buf, float depth, float rate)
    {
        // This is the midpoint of the swing, not its minimum: depth 0.3 gives 0.7, and the factor
        // moves between 0.4 and 1.
        float floor = 1f - depth;
        for (int i = 0; i < buf.Length; i++) buf[i] *= floor + depth * MathF.Sin(i / (float)SampleRate * MathF.Tau * rate);
    }

    /// <summary>
    /// Scales up as well as down: a loudest sample of 1.6 with peak 0.8 halves everything.
    /// Near-silent buffers are left alone, since dividing by almost nothing would blow them up.
    /// </summary>
    private static void Normalise(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }
}
