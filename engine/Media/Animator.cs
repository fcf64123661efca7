using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// Plays an <see cref="AnimationClip"/> on its object: enabling the component plays the clip from the start, disabling stops it.
/// </summary>
/// <remarks>
/// Playback follows scaled time (paused at time scale 0, slowed in slow motion) unless <see cref="UseUnscaledTime"/> is set.
/// A clip that does not loop holds its last pose at the end; a stopped animator leaves the objects where they are.
/// Tracks whose path names no object are skipped.
/// </remarks>
public sealed class Animator : Component
{
    private List<(AnimationTrack Track, Transform Target)> _bound = new();
    private float _time;
    private float _speed = 1f;
    private AnimationClip? _clip;

    /// <summary>The clip played when enabled.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            // Room for every track now, while the scene is built, rather than at the first play
            if (value is not null) _bound.EnsureCapacity(value.Tracks.Count);
        }
    }

    /// <summary>Playback speed; 1 by default, 2 is twice as fast. Negative values count as 0.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : _speed;
    }

    /// <summary>Play with real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The clip is running (not stopped, not held at the end of a clip that does not loop).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds within the clip.</summary>
    public float Time => _time;

    /// <summary>Raised on the main thread when playback passes one of the clip's events.</summary>
    public event Action<string>? EventReached;

    /// <summary>Starts the clip again from the beginning (the component stays enabled).</summary>
    public void Restart()
    {
        if (!IsActiveAndEnabled) return;
        Begin();
    }

    /// <summary>Switching on starts the clip from the beginning.</summary>
    protected override void OnEnabled() => Begin();

    /// <summary>Switching off stops playback where it is.</summary>
    protected override void OnDisabled() => IsPlaying = false;

    /// <summary>Gives a copy made from a template bindings of its own.</summary>
    protected override void OnCopied() => _bound = new List<(AnimationTrack Track, Transform Target)>(_bound.Capacity);

    /// <summary>Moves playback on and poses the animated objects.</summary>
    protected override void OnFrame()
    {
        AnimationClip? clip = Clip;
        if (!IsPlaying || clip is null) return;
        float dt = (UseUnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime) * _speed;
        if (dt <= 0f) return;
        float length = clip.Length;
        float from = _time;
        float to = _time + dt;
        if (length <= 0f)
        {
            IsPlaying = false;
            return;
        }
        if (to >= length)
        {
            if (clip.Loop)
            {
                RaiseEvents(clip, from, length);
                to %= length;
                from = 0f;
                _time = to;
                RaiseEvents(clip, 0f, to, includeStart: true);
                Sample(_time);
                return;
            }
            to = length;
            IsPlaying = false;
        }
        _time = to;
        RaiseEvents(clip, from, to);
        Sample(_time);
    }

    private void Begin()
    {
        _bound.Clear();
        _time = 0f;
        AnimationClip? clip = Clip;
        if (clip is null)
        {
            IsPlaying = false;
            return;
        }
        // Walked by index, as is everything here, so switching an animator on and off allocates nothing
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            Transform? target = Resolve(tracks[i].Path);
            if (target is not null) _bound.Add((tracks[i], target));
        }
        IsPlaying = true;
        Sample(0f);
        RaiseEvents(clip, 0f, 0f, includeStart: true);
    }

    private Transform? Resolve(string path)
    {
        Transform? t = Transform;
        if (path.Length == 0) return t;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            t = Child(t, part);
            if (t is null || slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>The first direct child named <paramref name="name"/>, as <see cref="Transform.Find"/> finds it.</summary>
    private static Transform? Child(Transform parent, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (name.SequenceEqual(child.SceneObject.Name)) return child;
        }
        return null;
    }

    private void Sample(float time)
    {
        foreach ((AnimationTrack track, Transform target) in _bound)
        {
            Vector3 v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = v; break;
                case AnimatedProperty.Rotation: target.LocalEulerAngles = v; break;
                case AnimatedProperty.Scale: target.LocalScale = v; break;
            }
        }
    }

    // Playback passed the times after from up to and including to, so an event exactly at a frame's end is raised
    // in that frame, once (the next frame starts after it)
    private void RaiseEvents(AnimationClip clip, float from, float to, bool includeStart = false)
    {
        if (EventReached is null) return;
        IReadOnlyList<(float Time, string Name)> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            (float time, string name) = events[i];
            bool after = includeStart ? time >= from : time > from;
            if (after && time <= to) EventReached(name);
        }
    }
}
