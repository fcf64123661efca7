using Rollaway.Engine.Media;

namespace Rollaway.Game.Media;

/// <summary>
/// The game's sounds: their ids (put one into <see cref="AudioSource.Clip"/>) and the recipes the window synthesises.
/// </summary>
/// <remarks>Every sound is made here from tones, glides and filtered noise; nothing is loaded from files.</remarks>
public static class GameSounds
{
    /// <summary>Bright two-note chime of a diamond pickup.</summary>
    public const string PickupChime = "pickup";
    /// <summary>Splash of the ball falling into the sea.</summary>
    public const string Splash = "splash";
    /// <summary>Boom of an exploding drum.</summary>
    public const string Explosion = "explosion";
    /// <summary>Swish and clang of a blade cutting the ball.</summary>
    public const string BladeSwish = "blade";
    /// <summary>The ball rolling; meant to loop.</summary>
    public const string Rolling = "rolling";
    /// <summary>The ball bumping into an obstacle.</summary>
    public const string Bump = "bump";
    /// <summary>A button click.</summary>
    public const string Click = "click";
    /// <summary>Cheerful rising jingle of a cleared level.</summary>
    public const string LevelComplete = "level_complete";
    /// <summary>Falling jingle of a failed level.</summary>
    public const string LevelFailed = "level_failed";
    /// <summary>The menu music; meant to loop.</summary>
    public const string MenuMusic = "menu_music";
    /// <summary>The in-level music; meant to loop.</summary>
    public const string LevelMusic = "level_music";
    /// <summary>A cannon shot.</summary>
    public const string CannonShot = "cannon";
    /// <summary>Two low, dull knocks: a locked level says no.</summary>
    public const string LockedLevel = "locked";

    /// <summary>Every recipe, in a fixed order.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } = new[]
    {
        new SoundRecipe(PickupChime, 0.45f, new SoundLayer[]
        {
            new ToneLayer(0.00f, 0.35f, Note(88), 0.35f, Waveform.Sine, Attack: 0.004f, Release: 0.3f),
            new ToneLayer(0.07f, 0.38f, Note(95), 0.35f, Waveform.Sine, Attack: 0.004f, Release: 0.32f),
            new ToneLayer(0.07f, 0.38f, Note(107), 0.08f, Waveform.Sine, Attack: 0.004f, Release: 0.3f),
        }),
        new SoundRecipe(Splash, 0.9f, new SoundLayer[]
        {
            new NoiseLayer(0f, 0.9f, 0.55f, CutoffFrom: 5000f, CutoffTo: 600f, Attack: 0.01f, Release: 0.8f),
            new SweepLayer(0f, 0.25f, 500f, 120f, 0.25f),
        }),
        new SoundRecipe(Explosion, 1.4f, new SoundLayer[]
        {
            new NoiseLayer(0f, 1.4f, 0.8f, CutoffFrom: 2600f, CutoffTo: 120f, Attack: 0.003f, Release: 1.3f),
            new SweepLayer(0f, 0.6f, 120f, 35f, 0.6f),
        }),
        new SoundRecipe(BladeSwish, 0.5f, new SoundLayer[]
        {
            new NoiseLayer(0f, 0.35f, 0.4f, CutoffFrom: 1500f, CutoffTo: 6000f, Attack: 0.12f, Release: 0.2f),
            new ToneLayer(0.22f, 0.28f, 1900f, 0.12f, Waveform.Triangle, Attack: 0.002f, Release: 0.26f),
            new ToneLayer(0.22f, 0.28f, 2630f, 0.08f, Waveform.Sine, Attack: 0.002f, Release: 0.26f),
        }),
        // A soft rumble whose length is a whole number of its wobble periods, so the loop joins cleanly
        new SoundRecipe(Rolling, 2f, new SoundLayer[]
        {
            new NoiseLayer(0f, 2f, 0.22f, CutoffFrom: 260f, CutoffTo: 260f, Attack: 0f, Release: 0f),
            new TremoloLayer(Depth: 0.25f, Rate: 3f),
        }),
        new SoundRecipe(Bump, 0.25f, new SoundLayer[]
        {
            new SweepLayer(0f, 0.22f, 180f, 60f, 0.6f),
            new NoiseLayer(0f, 0.08f, 0.2f, CutoffFrom: 1500f, CutoffTo: 300f, Attack: 0.001f, Release: 0.07f),
        }),
        new SoundRecipe(Click, 0.08f, new SoundLayer[]
        {
            new ToneLayer(0f, 0.07f, 1400f, 0.3f, Waveform.Triangle, Attack: 0.001f, Release: 0.06f),
        }),
        new SoundRecipe(LevelComplete, 2.4f, Jingle(new[] { 72, 76, 79, 84, 83, 84, 88 }, new[] { 0f, 0.14f, 0.28f, 0.42f, 0.7f, 0.84f, 1.05f }, 1.3f, 0.3f, vibrato: false,
            new ToneLayer(1.05f, 1.3f, Note(60), 0.12f, Waveform.Triangle, Attack: 0.01f, Release: 1.1f),
            new ToneLayer(1.05f, 1.3f, Note(64), 0.1f, Waveform.Triangle, Attack: 0.01f, Release: 1.1f),
            new ToneLayer(1.05f, 1.3f, Note(67), 0.1f, Waveform.Triangle, Attack: 0.01f, Release: 1.1f))),
        new SoundRecipe(LevelFailed, 2.2f, Jingle(new[] { 67, 66, 65, 64 }, new[] { 0f, 0.3f, 0.6f, 0.9f }, 1.2f, 0.28f, vibrato: true,
            new ToneLayer(0.9f, 1.25f, Note(48), 0.15f, Waveform.Triangle, Attack: 0.02f, Release: 1.1f))),
        new SoundRecipe(MenuMusic, 16f, Song(16f, bpm: 120f, new[] { new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 57, 60, 64 }, new[] { 53, 57, 60 } }, arpUp: true))
        {
            Peak = 0.6f,
        },
        new SoundRecipe(LevelMusic, 12f, Song(12f, bpm: 120f, new[] { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 }, new[] { 53, 57, 60 }, new[] { 55, 59, 62 } }, arpUp: false))
        {
            Peak = 0.6f,
        },
        new SoundRecipe(CannonShot, 0.7f, new SoundLayer[]
        {
            new NoiseLayer(0f, 0.7f, 0.6f, CutoffFrom: 1800f, CutoffTo: 150f, Attack: 0.002f, Release: 0.65f),
            new SweepLayer(0f, 0.3f, 90f, 40f, 0.5f),
        }),
        // A falling pair of muted notes over a short thud each, like knocking on a closed door
        new SoundRecipe(LockedLevel, 0.36f, new SoundLayer[]
        {
            new ToneLayer(0.00f, 0.11f, Note(50), 0.32f, Waveform.Triangle, Attack: 0.003f, Release: 0.08f),
            new SweepLayer(0.00f, 0.09f, 190f, 80f, 0.35f),
            new ToneLayer(0.14f, 0.2f, Note(45), 0.32f, Waveform.Triangle, Attack: 0.003f, Release: 0.16f),
            new SweepLayer(0.14f, 0.12f, 170f, 65f, 0.35f),
            new NoiseLayer(0.00f, 0.05f, 0.08f, CutoffFrom: 900f, CutoffTo: 300f, Attack: 0.001f, Release: 0.045f),
            new NoiseLayer(0.14f, 0.05f, 0.08f, CutoffFrom: 900f, CutoffTo: 300f, Attack: 0.001f, Release: 0.045f),
        }),
    };

    /// <summary>Frequency in Hz of a MIDI note number (69 is the A at 440 Hz).</summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // A run of soft notes, each with a quiet octave above it; each note rings on into the next
    private static SoundLayer[] Jingle(int[] notes, float[] starts, float lastLength, float gain, bool vibrato, params SoundLayer[] after)
    {
        var layers = new List<SoundLayer>();
        for (int i = 0; i < notes.Length; i++)
        {
            float len = i == notes.Length - 1 ? lastLength : Math.Max(0.12f, (starts[i + 1] - starts[i]) * 1.6f);
            layers.Add(new ToneLayer(starts[i], len, Note(notes[i]), gain, Waveform.Soft, Attack: 0.005f, Release: len * 0.8f, vibrato));
            layers.Add(new ToneLayer(starts[i], len, Note(notes[i] + 12), gain * 0.18f, Waveform.Sine, Attack: 0.005f, Release: len * 0.7f));
        }
        layers.AddRange(after);
        return layers.ToArray();
    }

    // A few bars of soft chords: bass on the root, an eighth-note arpeggio, a quiet pad and a light shaker
    private static SoundLayer[] Song(float length, float bpm, int[][] chords, bool arpUp)
    {
        var layers = new List<SoundLayer>();
        float beat = 60f / bpm;
        float bar = beat * 4f;
        int bars = (int)MathF.Round(length / bar);
        for (int b = 0; b < bars; b++)
        {
            int[] chord = chords[b % chords.Length];
            float t0 = b * bar;
            layers.Add(new ToneLayer(t0, bar * 0.98f, Note(chord[0] - 24), 0.32f, Waveform.Soft, Attack: 0.01f, Release: 0.3f));
            layers.Add(new ToneLayer(t0 + beat * 2f, bar * 0.48f, Note(chord[0] - 12), 0.16f, Waveform.Soft, Attack: 0.01f, Release: 0.25f));
            foreach (int note in chord) layers.Add(new ToneLayer(t0, bar, Note(note), 0.05f, Waveform.Triangle, Attack: 0.25f, Release: 0.4f));
            int[] arp = arpUp ? new[] { chord[0], chord[1], chord[2], chord[0] + 12, chord[2], chord[1], chord[2], chord[0] + 12 }
                              : new[] { chord[0] + 12, chord[2], chord[1], chord[2], chord[0] + 12, chord[1] + 12, chord[2], chord[1] };
            for (int i = 0; i < 8; i++)
            {
                layers.Add(new ToneLayer(t0 + i * beat / 2f, beat * 0.9f, Note(arp[i] + 12), 0.13f, Waveform.Soft, Attack: 0.004f, Release: beat * 0.8f));
            }
            for (int i = 0; i < 8; i++)
            {
                float gain = i % 2 == 1 ? 0.08f : 0.04f;
                layers.Add(new NoiseLayer(t0 + i * beat / 2f, 0.05f, gain, CutoffFrom: 9000f, CutoffTo: 7000f, Attack: 0.001f, Release: 0.045f));
            }
            for (int i = 0; i < 4; i += 2) layers.Add(new SweepLayer(t0 + i * beat, 0.18f, 110f, 45f, 0.35f));
        }
        return layers.ToArray();
    }
}
