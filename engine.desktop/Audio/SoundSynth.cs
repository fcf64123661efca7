using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Audio;

/// <summary>
/// Synthesises the game's sounds from scratch: chimes, noise bursts, sweeps and two small looping tunes.
/// </summary>
/// <remarks>Pure computation (no device), so it is tested headless. Every clip is exactly <see cref="SoundBank.LengthOf"/> long and peaks below 1.</remarks>
internal static class SoundSynth
{
    public const int SampleRate = 44_100;

    /// <summary>Mono samples (-1..1) of the clip with the given id.</summary>
    /// <exception cref="ArgumentException">For an id the sound bank does not know.</exception>
    public static float[] Render(string id)
    {
        if (!SoundBank.Contains(id)) throw new ArgumentException($"No sound has the id '{id}'.", nameof(id));
        var buf = new float[(int)(SoundBank.LengthOf(id) * SampleRate)];
        var rng = new Random(id.Sum(static c => (int)c));
        switch (id)
        {
            case SoundBank.PickupChime:
                Tone(buf, 0.00f, 0.35f, Note(88), 0.35f, Wave.Sine, attack: 0.004f, release: 0.3f);
                Tone(buf, 0.07f, 0.38f, Note(95), 0.35f, Wave.Sine, attack: 0.004f, release: 0.32f);
                Tone(buf, 0.07f, 0.38f, Note(107), 0.08f, Wave.Sine, attack: 0.004f, release: 0.3f);
                break;
            case SoundBank.Splash:
                Noise(buf, rng, 0f, 0.9f, 0.55f, cutoffStart: 5000f, cutoffEnd: 600f, attack: 0.01f, release: 0.8f);
                Sweep(buf, 0f, 0.25f, 500f, 120f, 0.25f);
                break;
            case SoundBank.Explosion:
                Noise(buf, rng, 0f, 1.4f, 0.8f, cutoffStart: 2600f, cutoffEnd: 120f, attack: 0.003f, release: 1.3f);
                Sweep(buf, 0f, 0.6f, 120f, 35f, 0.6f);
                break;
            case SoundBank.BladeSwish:
                Noise(buf, rng, 0f, 0.35f, 0.4f, cutoffStart: 1500f, cutoffEnd: 6000f, attack: 0.12f, release: 0.2f);
                Tone(buf, 0.22f, 0.28f, 1900f, 0.12f, Wave.Triangle, attack: 0.002f, release: 0.26f);
                Tone(buf, 0.22f, 0.28f, 2630f, 0.08f, Wave.Sine, attack: 0.002f, release: 0.26f);
                break;
            case SoundBank.Rolling:
                // A soft rumble whose length is a whole number of its wobble periods, so the loop joins cleanly
                Noise(buf, rng, 0f, 2f, 0.22f, cutoffStart: 260f, cutoffEnd: 260f, attack: 0f, release: 0f);
                for (int i = 0; i < buf.Length; i++) buf[i] *= 0.75f + 0.25f * MathF.Sin(i / (float)SampleRate * MathF.Tau * 3f);
                break;
            case SoundBank.Bump:
                Sweep(buf, 0f, 0.22f, 180f, 60f, 0.6f);
                Noise(buf, rng, 0f, 0.08f, 0.2f, cutoffStart: 1500f, cutoffEnd: 300f, attack: 0.001f, release: 0.07f);
                break;
            case SoundBank.Click:
                Tone(buf, 0f, 0.07f, 1400f, 0.3f, Wave.Triangle, attack: 0.001f, release: 0.06f);
                break;
            case SoundBank.CannonShot:
                Noise(buf, rng, 0f, 0.7f, 0.6f, cutoffStart: 1800f, cutoffEnd: 150f, attack: 0.002f, release: 0.65f);
                Sweep(buf, 0f, 0.3f, 90f, 40f, 0.5f);
                break;
            case SoundBank.LevelComplete:
                Jingle(buf, new[] { 72, 76, 79, 84, 83, 84, 88 }, new[] { 0f, 0.14f, 0.28f, 0.42f, 0.7f, 0.84f, 1.05f }, 1.3f, 0.3f);
                Tone(buf, 1.05f, 1.3f, Note(60), 0.12f, Wave.Triangle, attack: 0.01f, release: 1.1f);
                Tone(buf, 1.05f, 1.3f, Note(64), 0.1f, Wave.Triangle, attack: 0.01f, release: 1.1f);
                Tone(buf, 1.05f, 1.3f, Note(67), 0.1f, Wave.Triangle, attack: 0.01f, release: 1.1f);
                break;
            case SoundBank.LevelFailed:
                Jingle(buf, new[] { 67, 66, 65, 64 }, new[] { 0f, 0.3f, 0.6f, 0.9f }, 1.2f, 0.28f, vibrato: true);
                Tone(buf, 0.9f, 1.25f, Note(48), 0.15f, Wave.Triangle, attack: 0.02f, release: 1.1f);
                break;
            case SoundBank.MenuMusic:
                Song(buf, rng, bpm: 120f, chords: new[] { new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 } }, arpUp: true);
                break;
            case SoundBank.LevelMusic:
                Song(buf, rng, bpm: 120f, chords: new[] { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } }, arpUp: false);
                break;
        }
        Normalise(buf, id is SoundBank.MenuMusic or SoundBank.LevelMusic ? 0.6f : 0.89f);
        return buf;
    }

    private enum Wave { Sine, Triangle, Soft }

    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Osc(Wave w, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return w switch
        {
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Wave.Soft => MathF.Sin(p * MathF.Tau) * 0.8f + MathF.Sin(p * 2f * MathF.Tau) * 0.15f + MathF.Sin(p * 3f * MathF.Tau) * 0.05f,
            _ => MathF.Sin(p * MathF.Tau),
        };
    }

    private static float Envelope(float t, float length, float attack, float release)
    {
        if (t < 0f || t > length) return 0f;
        float a = attack > 0f ? Math.Min(1f, t / attack) : 1f;
        float r = release > 0f ? Math.Clamp((length - t) / release, 0f, 1f) : 1f;
        return a * r * r;
    }

    private static void Tone(float[] buf, float start, float length, float freq, float gain, Wave wave, float attack, float release, bool vibrato = false)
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
            float k = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            float white = rng.NextSingle() * 2f - 1f;
            low += (white - low) * k;
            low2 += (low - low2) * k;
            buf[s0 + i] += low2 * gain * 2.5f * Envelope(t, length, attack, release);
        }
    }

    private static void Jingle(float[] buf, int[] notes, float[] starts, float lastLength, float gain, bool vibrato = false)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? lastLength : Math.Max(0.12f, (starts[i + 1] - starts[i]) * 1.6f);
            Tone(buf, starts[i], len, Note(notes[i]), gain, Wave.Soft, attack: 0.005f, release: len * 0.8f, vibrato);
            Tone(buf, starts[i], len, Note(notes[i] + 12), gain * 0.18f, Wave.Sine, attack: 0.005f, release: len * 0.7f);
        }
    }

    // A few bars of soft chords: bass on the root, an eighth-note arpeggio, a quiet pad and a light shaker
    private static void Song(float[] buf, Random rng, float bpm, int[][] chords, bool arpUp)
    {
        float beat = 60f / bpm;
        float bar = beat * 4f;
        int bars = (int)MathF.Round(buf.Length / (float)SampleRate / bar);
        for (int b = 0; b < bars; b++)
        {
            int[] chord = chords[b % chords.Length];
            float t0 = b * bar;
            Tone(buf, t0, bar * 0.98f, Note(chord[0] - 24), 0.32f, Wave.Soft, attack: 0.01f, release: 0.3f);
            Tone(buf, t0 + beat * 2f, bar * 0.48f, Note(chord[0] - 12), 0.16f, Wave.Soft, attack: 0.01f, release: 0.25f);
            foreach (int note in chord) Tone(buf, t0, bar, Note(note), 0.05f, Wave.Triangle, attack: 0.25f, release: 0.4f);
            int[] arp = arpUp ? new[] { chord[0], chord[1], chord[2], chord[0] + 12, chord[2], chord[1], chord[2], chord[0] + 12 }
                              : new[] { chord[0] + 12, chord[2], chord[1], chord[2], chord[0] + 12, chord[1] + 12, chord[2], chord[1] };
            for (int i = 0; i < 8; i++)
            {
                Tone(buf, t0 + i * beat / 2f, beat * 0.9f, Note(arp[i] + 12), 0.13f, Wave.Soft, attack: 0.004f, release: beat * 0.8f);
            }
            for (int i = 0; i < 8; i++)
            {
                float gain = i % 2 == 1 ? 0.08f : 0.04f;
                Noise(buf, rng, t0 + i * beat / 2f, 0.05f, gain, cutoffStart: 9000f, cutoffEnd: 7000f, attack: 0.001f, release: 0.045f);
            }
            for (int i = 0; i < 4; i += 2) Sweep(buf, t0 + i * beat, 0.18f, 110f, 45f, 0.35f);
        }
    }

    private static void Normalise(float[] buf, float peak)
    {
        float max = 0f;
        foreach (float s in buf) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }
}
