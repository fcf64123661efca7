using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>
/// A keyframed animation of local positions, rotations and scales of an object and its children.
/// </summary>
/// <remarks>
/// Built with the chaining helpers, for example the recoil of a barrel:
/// <code>new AnimationClip("Fire", 1.4f).Position("Barrel", (0f, v0), (0.08f, v0 - recoil), (0.6f, v0))</code>.
/// Events are names raised by the animator (<see cref="Animator.EventReached"/>) when playback passes their time.
/// </remarks>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<(float Time, string Name)> _events = new();

    /// <param name="name">A readable name.</param>
    /// <param name="length">Seconds of one play-through; 0 means "until the last key".</param>
    /// <param name="loop">Start over at the end instead of holding the last pose.</param>
    public AnimationClip(string name, float length = 0f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "The length must be 0 or more.");
        Name = name;
        _length = length;
        Loop = loop;
    }

    private readonly float _length;

    /// <summary>The readable name given at creation.</summary>
    public string Name { get; }

    /// <summary>Playback starts over at the end instead of holding the last pose.</summary>
    public bool Loop { get; }

    /// <summary>Seconds of one play-through: the given length, or the last key's time.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            float end = 0f;
            foreach (AnimationTrack t in _tracks) end = MathF.Max(end, t.EndTime);
            return end;
        }
    }

    /// <summary>The tracks, in the order they were added.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The named events with their times in seconds, in the order they were added.</summary>
    public IReadOnlyList<(float Time, string Name)> Events => _events;

    /// <summary>Adds a track.</summary>
    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds a local-position track for the object at <paramref name="path"/>.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Add(Track(path, AnimatedProperty.Position, keys));

    /// <summary>Adds a local Euler-angle track (degrees) for the object at <paramref name="path"/>.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 Degrees)[] keys) => Add(Track(path, AnimatedProperty.Rotation, keys));

    /// <summary>Adds a local-scale track for the object at <paramref name="path"/>.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Add(Track(path, AnimatedProperty.Scale, keys));

    /// <summary>Adds a straight-line (not eased) track, for steady spins and sweeps.</summary>
    public AnimationClip Linear(string path, AnimatedProperty property, params (float Time, Vector3 Value)[] keys)
        => Add(new AnimationTrack(path, property, keys.Select(static k => new Keyframe(k.Time, k.Value)), smooth: false));

    /// <summary>Adds a named event at <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _events.Add((time, name));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private static AnimationTrack Track(string path, AnimatedProperty property, (float Time, Vector3 Value)[] keys)
        => new(path, property, keys.Select(static k => new Keyframe(k.Time, k.Value)));
}
