using System.Numerics;
using System.Runtime.InteropServices;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Tells the meshes that stand still from the ones that move, by watching where each is drawn frame after frame:
/// still meshes throw their shadows from a layer that is drawn only now and then.
/// </summary>
/// <remarks>
/// A mesh counts as still once it has kept its placement for <see cref="SettleFrames"/> frames; one that moves after
/// it had settled counts as moving from then on, so a platform that pauses does not make the still layer redraw at
/// every pause. Meshes not met for <see cref="ForgetFrames"/> frames are forgotten. No allocation once warmed up.
/// A mesh nothing can move (the course's pieces) may be told still before its first frame (<see cref="Presume"/>):
/// met where it was told, it is still from that frame on, and the caller learns that this is its first frame; met
/// elsewhere, it settles as any new mesh does.
/// </remarks>
internal sealed class StillMeshes
{
    /// <summary>Frames a mesh must keep its placement before it counts as still.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames after which a mesh that was not met is forgotten (scene changed, object gone).</summary>
    public const int ForgetFrames = 600;

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(512);
    private long _frame;

    /// <summary>Meshes being watched.</summary>
    public int Count => _entries.Count;

    /// <summary>Meshes that can be watched before the watch list must grow.</summary>
    public int Capacity => _entries.Capacity;

    /// <summary>
    /// Makes room for <paramref name="meshes"/> more meshes beside those watched now (a scene coming up, while the last
    /// one's are not yet forgotten), so meeting each of them allocates nothing.
    /// </summary>
    public void Reserve(int meshes) => _entries.EnsureCapacity(_entries.Count + meshes);

    public void BeginFrame()
    {
        _frame++;
        if (_frame % ForgetFrames != 0) return;
        foreach (KeyValuePair<MeshRenderer, Entry> kv in _entries)
        {
            if (kv.Value.Seen < _frame - ForgetFrames) _entries.Remove(kv.Key);
        }
    }

    /// <summary>
    /// Counts <paramref name="renderer"/> as still at <paramref name="placement"/> from the first frame it is met there,
    /// as if it had stood there for <see cref="SettleFrames"/> frames; a mesh met already is left as it is.
    /// </summary>
    public void Presume(MeshRenderer renderer, in Matrix4x4 placement)
    {
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, renderer, out bool known);
        if (known) return;
        e.Placement = placement;
        e.Still = SettleFrames;
        e.Presumed = true;
        e.Seen = _frame;
    }

    /// <summary>Notes where <paramref name="renderer"/> is drawn this frame; true while it counts as still.</summary>
    public bool IsStill(MeshRenderer renderer, in Matrix4x4 placement) => IsStill(renderer, placement, out _);

    /// <summary>
    /// Notes where <paramref name="renderer"/> is drawn this frame; true while it counts as still.
    /// <paramref name="firstFrame"/>: it was told still beforehand (<see cref="Presume"/>) and this is the first frame
    /// it is met, so no layer drawn so far holds it.
    /// </summary>
    public bool IsStill(MeshRenderer renderer, in Matrix4x4 placement, out bool firstFrame)
    {
        firstFrame = false;
        ref Entry e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, renderer, out bool known);
        if (!known)
        {
            e.Placement = placement;
        }
        else if (e.Presumed)
        {
            // Told still before its first frame: still from now on where it was told, otherwise new like any other
            e.Presumed = false;
            firstFrame = e.Placement == placement;
            if (!firstFrame)
            {
                e.Still = 0;
                e.Placement = placement;
            }
        }
        else if (e.Placement != placement)
        {
            if (e.Still >= SettleFrames) e.Moving = true;
            e.Still = 0;
            e.Placement = placement;
        }
        else if (e.Still < SettleFrames)
        {
            e.Still++;
        }
        e.Seen = _frame;
        return !e.Moving && e.Still >= SettleFrames;
    }

    private struct Entry
    {
        public Matrix4x4 Placement;
        public long Seen;
        public int Still;
        public bool Moving;
        /// <summary>Told still by <see cref="Presume"/> and not met since.</summary>
        public bool Presumed;
    }
}
