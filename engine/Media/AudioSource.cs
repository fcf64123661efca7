using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// A sound player on a scene object: which clip, how loud, looping, and whether it is playing, paused or stopped.
/// </summary>
/// <remarks>
/// <para>State only; the window's audio output plays what the sources say. Playback runs in real time (the time
/// scale does not slow sounds). A one-shot clip stops by itself when it has run out (<see cref="SoundBank.LengthOf"/>).
/// Playing a clip the game never registered (<see cref="Runtime.Sounds"/>) is silent and logs an error naming it, once per id.</para>
/// <para>A play request on a source that is switched off or on an inactive object makes no sound; deactivating the
/// object stops its sound. <see cref="Play"/> on a paused source resumes it; otherwise it starts the clip over.</para>
/// </remarks>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>Id of the sound (registered in <see cref="Runtime.Sounds"/>), or null for none.</summary>
    public string? Clip { get; set; }

    /// <summary>Loudness 0..1 (clamped); 1 by default.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
    }

    /// <summary>Playback speed and pitch, 0.25..4; 1 by default.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 4f) : _pitch;
    }

    /// <summary>Start over at the end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Plays silently; the playback position still moves.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts playing each time the component is enabled on an active object ("play on start").</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Sounding now (not paused, not stopped).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Paused: <see cref="UnPause"/> or <see cref="Play"/> continues from <see cref="Time"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time { get; private set; }

    /// <summary>Counts the starts from the beginning, so the audio output can tell a restart from a continued sound.</summary>
    internal int StartCount { get; private set; }

    /// <summary>Starts the clip from the beginning, or resumes it when paused. Does nothing when switched off or inactive.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        if (IsPaused)
        {
            UnPause();
            return;
        }
        Time = 0f;
        IsPlaying = true;
        StartCount++;
        if (Clip is not null) Runtime.Sounds.ReportIfUnknown(Clip, Log);
    }

    /// <summary>Holds the sound at its position.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Continues a paused sound.</summary>
    public void UnPause()
    {
        if (!IsPaused || !IsActiveAndEnabled) return;
        IsPaused = false;
        IsPlaying = true;
    }

    /// <summary>Ends the sound and rewinds it.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0f;
    }

    /// <summary>Starts playing when <see cref="PlayOnEnable"/> is set.</summary>
    protected override void OnEnabled()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>Switching off stops the sound.</summary>
    protected override void OnDisabled() => Stop();

    /// <summary>Moves the playback position on in real time; a one-shot that has run out stops, a loop starts over.</summary>
    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        float length = Runtime.Sounds.LengthOf(Clip);
        Time += Clock.UnscaledDeltaTime * _pitch;
        if (length <= 0f || Time < length) return;
        if (Loop) Time %= length;
        else Stop();
    }
}
