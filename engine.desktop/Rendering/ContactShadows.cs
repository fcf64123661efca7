using System.Numerics;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Picks the frame's soft round contact shadows: the camera target's own first, then the casters nearest to it, up to
/// the quality's count, so the per-pixel cost stays small however many props cast one.
/// </summary>
/// <remarks>Keeps its own fixed arrays: no allocation per frame.</remarks>
internal sealed class ContactShadows
{
    private readonly Vector4[] _casters;
    private readonly float[] _keys;
    private Vector3 _near;
    private int _limit, _count;

    public ContactShadows(int capacity)
    {
        _casters = new Vector4[capacity];
        _keys = new float[capacity];
    }

    /// <summary>The chosen casters in GL space (xyz centre, w radius), the target's first.</summary>
    public ReadOnlySpan<Vector4> Casters => new(_casters, 0, _count);

    /// <summary>Starts a frame: casters are ranked by their distance to <paramref name="near"/> (engine space).</summary>
    public void Begin(Vector3 near, int limit)
    {
        _near = near;
        _limit = Math.Clamp(limit, 0, _casters.Length);
        _count = 0;
    }

    /// <summary>Offers a caster at <paramref name="centre"/> (engine space); the target's own always ranks first.</summary>
    public void Offer(Vector3 centre, float radius, bool ofTarget)
    {
        if (_limit == 0) return;
        float key = ofTarget ? -1f : Vector3.DistanceSquared(centre, _near);
        if (_count == _limit && key >= _keys[_count - 1]) return;
        // Insertion into the short sorted list, dropping the farthest when full
        int i = _count < _limit ? _count++ : _count - 1;
        while (i > 0 && _keys[i - 1] > key)
        {
            _keys[i] = _keys[i - 1];
            _casters[i] = _casters[i - 1];
            i--;
        }
        _keys[i] = key;
        _casters[i] = new Vector4(GlSpace.Point(centre), radius);
    }
}
