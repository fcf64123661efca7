using System.Numerics;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Where each moving mesh will be drawn in the next frame, carried on from its last two frames, so the sun's shadow
/// map can be drawn a frame ahead (<see cref="ShadowMap"/>).
/// </summary>
/// <remarks>
/// A mesh keeps its change of placement from one frame to the next; one that jumps (a ball set back at a checkpoint)
/// or is new stays where it is. Keeps one entry per moving mesh, forgotten a second after the mesh was last seen: no
/// allocation per frame once every mover has been met.
/// </remarks>
internal sealed class MovingPaths
{
    /// <summary>A step longer than this in one frame, in metres, is a jump, not a movement.</summary>
    public const float MaxStep = 1.5f;

    private const int ForgetAfterFrames = 60;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new();
    private readonly List<MeshRenderer> _gone = new();
    private long _frame;

    /// <summary>Moving meshes that can be followed before the lists must grow.</summary>
    public int Capacity => Math.Min(_entries.Capacity, _gone.Capacity);

    /// <summary>
    /// Makes room for <paramref name="meshes"/> more meshes beside those followed now (a scene coming up, while the
    /// last one's are not yet forgotten), so meeting them, and forgetting them all at once, allocates nothing.
    /// </summary>
    public void Reserve(int meshes)
    {
        int room = _entries.EnsureCapacity(_entries.Count + meshes);
        _gone.EnsureCapacity(room);
    }

    /// <summary>Starts a frame (once per frame, before the meshes are offered).</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetAfterFrames != 0) return;
        foreach ((MeshRenderer r, Entry e) in _entries)
        {
            if (_frame - e.Seen > ForgetAfterFrames) _gone.Add(r);
        }
        foreach (MeshRenderer r in _gone) _entries.Remove(r);
        _gone.Clear();
    }

    /// <summary>The placement <paramref name="renderer"/> should have in the next frame, given this frame's.</summary>
    public Matrix4x4 Next(MeshRenderer renderer, in Matrix4x4 placement)
    {
        ref Entry e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, renderer, out bool known);
        Matrix4x4 next = placement;
        if (known && e.Seen == _frame - 1 && Vector3.DistanceSquared(placement.Translation, e.Placement.Translation) <= MaxStep * MaxStep)
        {
            // The same change again: translation and turn alike, as the change per frame is small
            next = placement + (placement - e.Placement);
        }
        e.Placement = placement;
        e.Seen = _frame;
        return next;
    }

    private struct Entry
    {
        public Matrix4x4 Placement;
        public long Seen;
    }
}
