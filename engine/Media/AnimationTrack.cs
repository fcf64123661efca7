using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>
/// Keyframes of one local transform value of one object of a clip.
/// </summary>
/// <remarks>
/// <see cref="Path"/> names the object relative to the animated one: "" is the object itself, "Barrel" a direct
/// child, "Barrel/Ball" a grandchild. Before the first key the first value holds; after the last, the last.
/// </remarks>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    /// <exception cref="ArgumentException">When there are no keys or their times are not increasing.</exception>
    public AnimationTrack(string path, AnimatedProperty property, IEnumerable<Keyframe> keys, bool smooth = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        _keys = keys.ToArray();
        if (_keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        for (int i = 1; i < _keys.Length; i++)
        {
            if (!(_keys[i].Time > _keys[i - 1].Time)) throw new ArgumentException("Key times must increase.", nameof(keys));
        }
        Path = path;
        Property = property;
        Smooth = smooth;
    }

    /// <summary>The child animated, as a path of names below the animator's object ("" for the object itself).</summary>
    public string Path { get; }

    /// <summary>What the track moves: the local position, rotation or scale.</summary>
    public AnimatedProperty Property { get; }

    /// <summary>Ease in and out between keys (true) or blend in straight lines (false).</summary>
    public bool Smooth { get; }

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key.</summary>
    public float EndTime => _keys[^1].Time;

    /// <summary>The track's value at <paramref name="time"/> seconds.</summary>
    public Vector3 Evaluate(float time)
    {
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int i = 1;
        while (_keys[i].Time < time) i++;
        Keyframe a = _keys[i - 1], b = _keys[i];
        float t = (time - a.Time) / (b.Time - a.Time);
        if (Smooth) t = t * t * (3f - 2f * t);
        return Vector3.Lerp(a.Value, b.Value, t);
    }
}
