using System.Diagnostics.CodeAnalysis;
using Raylib_cs;
using Rollaway.Engine.Device;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources say over Raylib audio: start, restart, pause, resume, stop, volume, loop, mute.
/// </summary>
/// <remarks>
/// The sounds the game registered are synthesised when the device opens, and one registered later when it is first
/// played. Without an audio device the game runs silent after one log line, and everything else works. Each source
/// gets its own voice (a Raylib sound alias) so sources never cut each other off.
/// </remarks>
internal sealed class AudioOutput
{
    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private SoundBank? _bank;
    private bool _ready;

    /// <summary>True when an audio device is open and sounds are playing.</summary>
    public bool IsReady => _ready;

    /// <summary>Opens the audio device and synthesises every sound the runtime's game registered; silent without a device.</summary>
    public void Load(Runtime runtime)
    {
        Log log = runtime.Log;
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("Audio: no output device found, the game runs without sound");
            return;
        }
        _bank = runtime.Sounds;
        _ready = true;
        foreach (string id in _bank.Names) TryGetSound(id, out _);
        log.Info($"Audio: {_sounds.Count} sounds synthesised");
    }

    /// <summary>Brings every voice in line with its source; call once a frame after the engine step.</summary>
    public void Update(Runtime runtime)
    {
        if (!_ready) return;
        IReadOnlyList<SceneObject> objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is AudioSource src) Sync(src);
            }
        }
        _gone.Clear();
        foreach (AudioSource src in _voices.Keys)
        {
            if (!src.Exists) _gone.Add(src);
        }
        foreach (AudioSource src in _gone)
        {
            Raylib.StopSound(_voices[src].Sound);
            Raylib.UnloadSoundAlias(_voices[src].Sound);
            _voices.Remove(src);
        }
    }

    private void Sync(AudioSource src)
    {
        if (!TryGetSound(src.Clip, out Sound baseSound)) return;
        if (!_voices.TryGetValue(src, out Voice? voice))
        {
            if (!src.IsPlaying) return;
            voice = new Voice(Raylib.LoadSoundAlias(baseSound), src.Clip);
            _voices[src] = voice;
        }
        else if (voice.Clip != src.Clip)
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            voice = new Voice(Raylib.LoadSoundAlias(baseSound), src.Clip);
            _voices[src] = voice;
        }

        Raylib.SetSoundVolume(voice.Sound, src.Mute ? 0f : src.Volume);
        Raylib.SetSoundPitch(voice.Sound, src.Pitch);
        if (src.IsPlaying)
        {
            if (voice.StartCount != src.StartCount)
            {
                voice.StartCount = src.StartCount;
                voice.Paused = false;
                Raylib.StopSound(voice.Sound);
                Raylib.PlaySound(voice.Sound);
            }
            else if (voice.Paused)
            {
                voice.Paused = false;
                Raylib.ResumeSound(voice.Sound);
            }
            else if (src.Loop && !Raylib.IsSoundPlaying(voice.Sound))
            {
                Raylib.PlaySound(voice.Sound);
            }
        }
        else if (src.IsPaused)
        {
            if (!voice.Paused)
            {
                voice.Paused = true;
                Raylib.PauseSound(voice.Sound);
            }
        }
        else if (Raylib.IsSoundPlaying(voice.Sound) || voice.Paused)
        {
            voice.Paused = false;
            voice.StartCount = src.StartCount;
            Raylib.StopSound(voice.Sound);
        }
    }

    // The synthesised sound of a registered id, made on first use (a recipe replaced after that keeps its first sound)
    private unsafe bool TryGetSound([NotNullWhen(true)] string? id, out Sound sound)
    {
        if (id is null) return Fail(out sound);
        if (_sounds.TryGetValue(id, out sound)) return true;
        if (_bank is null || !_bank.TryGet(id, out SoundRecipe? recipe)) return Fail(out sound);
        float[] samples = SoundSynth.Render(recipe);
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[id] = sound;
        return true;
    }

    private static bool Fail(out Sound sound)
    {
        sound = default;
        return false;
    }

    /// <summary>Stops every voice, frees the sounds and closes the audio device.</summary>
    public void Unload()
    {
        if (_ready)
        {
            foreach (Voice v in _voices.Values) Raylib.UnloadSoundAlias(v.Sound);
            foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        }
        _voices.Clear();
        _sounds.Clear();
        _ready = false;
        // Closing a device that never opened only earns a warning from the audio library
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private sealed class Voice(Sound sound, string clip)
    {
        public readonly Sound Sound = sound;
        public readonly string Clip = clip;
        public int StartCount = -1;
        public bool Paused;
    }
}
