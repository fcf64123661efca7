using System.Numerics;
using System.Runtime.InteropServices;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using EngineMaterial = Rollaway.Engine.Media.Material;
using EngineMesh = Rollaway.Engine.Media.Mesh;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Merges the course's still meshes into a few large ones, by square cells of the ground, so the course draws in a
/// handful of calls; and keeps watch that what was merged stays as it was.
/// </summary>
/// <remarks>
/// <para>A mesh may be merged when its object and every object above it carry nothing but mesh renderers, solid
/// colliders and the scene's lighting (<see cref="IsInert"/>: no trigger, no body, no animator, no behaviour of the
/// game's, so nothing collectable, spinning, exploding or scripted), nothing moves it in the physics step, it is solid
/// (not see-through), and it has kept its placement, mesh and material for <see cref="SettleFrames"/> frames. Meshes that settle together are baked together off the window's
/// thread and replace the separate draws once uploaded. A scene's course need not wait for that: when the scene comes
/// up, its inert meshes are offered before their first frame (<see cref="Presume"/>) and baked at once
/// (<see cref="BakePresumed"/>) while the rest of the scene is readied, and <see cref="BeginFrame"/> waits for what is
/// left of that bake (under a millisecond), so the course is drawn merged from its first frame;
/// groups so baked are <see cref="MergeGroup.Fresh"/> until first drawn whole.</para>
/// <para>The renderer still walks every mesh each frame and offers the merged ones here: a merged mesh that moved or
/// changed mesh or material breaks its group for good (the mesh never merges again, the rest of the group settles
/// and merges anew); one not met in the walk (switched off, destroyed, its course hidden) or fading out of the ball's
/// way has its group drawn piece by piece that frame, and a group missing a piece for <see cref="RegroupFrames"/>
/// frames is broken up and merged anew without it. So the picture is always what the separate meshes would draw.</para>
/// <para>Only flat-sided shapes merge (boxes, wedges, planes and the game's own shapes): curved ones keep their
/// levels of detail and are drawn by the renderer's instancing, one draw per mesh, level and material. Measured on
/// the shipped levels, merging them did not pay: baked at full detail a cell's far pieces cost more vertices than the
/// draw calls saved (level 15 at Low: 58 to 32 calls, 28k to 65k vertices); baked at their coarsest level, to be drawn
/// whole only where each would be that coarse on its own, the cells cost more calls than the instanced runs they
/// replaced (level 1: 39 to 49). The flat pieces merge in cells <see cref="CellSize"/> metres square: few and large,
/// since the instancing already draws all pieces of one look in one call and their vertices are few.</para>
/// Reads the scene and never changes it; allocates nothing in a steady frame once the course is merged.
/// </remarks>
internal sealed class StaticMerge
{
    /// <summary>Frames a mesh must keep its placement, mesh and material before it is merged.</summary>
    public const int SettleFrames = 4;

    /// <summary>Frames a group may miss one of its pieces before it is merged anew without it.</summary>
    public const int RegroupFrames = 30;

    /// <summary>Frames a group may go unseen (its course hidden, the scene gone) before it is dropped.</summary>
    public const int ForgetFrames = 600;

    /// <summary>Side of a ground cell, in metres.</summary>
    public const float CellSize = 128f;

    /// <summary>Most vertices of a custom mesh that is merged (larger ones draw on their own).</summary>
    public const int MaxCustomVertices = 4096;

    private readonly Dictionary<MeshRenderer, MergeMember> _members = new(1024);
    private readonly Dictionary<MeshRenderer, Pending> _pending = new(1024);
    private readonly HashSet<MeshRenderer> _banned = new();
    private readonly List<MergeGroup> _groups = new();
    private readonly List<MergeGroup> _seen = new();
    private readonly List<MergeGroup> _retired = new();
    private readonly List<MergeGroup> _installed = new();
    private readonly List<MeshRenderer> _drop = new();
    private readonly Dictionary<MeshShape, MeshData> _shapes = new();
    private readonly bool _bakeInline;
    private Task<List<MergeGroup>>? _baking;
    // The bake running holds meshes offered before their first frame: the next BeginFrame waits for it
    private bool _bakingPresumed;
    // Presumed meshes wait for the next bake, whose groups are then fresh
    private bool _presumed;
    private long _frame, _lastReady;
    private int _ready;

    /// <param name="bakeInline">Bake on the calling thread (tests); otherwise baking runs on the thread pool.</param>
    public StaticMerge(bool bakeInline = false) => _bakeInline = bakeInline;

    /// <summary>The merged groups in use.</summary>
    public IReadOnlyList<MergeGroup> Groups => _groups;

    /// <summary>Groups with a piece met in this frame's walk; after <see cref="EndFrame"/>, each tells whether it draws whole.</summary>
    public IReadOnlyList<MergeGroup> Seen => _seen;

    /// <summary>A bake runs on the thread pool; its groups are put in use at the first frame after it ends.</summary>
    public bool IsBaking => _baking is { IsCompleted: false };

    /// <summary>Meshes merged.</summary>
    public int MemberCount => _members.Count;

    /// <summary>True when <paramref name="renderer"/> is drawn as part of a merged group.</summary>
    public bool IsMerged(MeshRenderer renderer) => _members.ContainsKey(renderer);

    /// <summary>Groups no longer in use whose uploaded meshes are to be freed; the caller clears the list.</summary>
    public List<MergeGroup> Retired => _retired;

    /// <summary>Groups baked and put in use since the caller last cleared the list: their meshes are to be uploaded.</summary>
    public List<MergeGroup> Installed => _installed;

    /// <summary>Meshes that can be merged or watched before the lists must grow (the least of the lists' room).</summary>
    public int Capacity => Math.Min(Math.Min(_members.Capacity, _pending.Capacity), Math.Min(_banned.Capacity, _drop.Capacity));

    /// <summary>
    /// Makes room for <paramref name="meshes"/> more meshes beside those merged and watched now (a scene coming up,
    /// while the last one's are not yet forgotten), so watching them allocates nothing until they are baked.
    /// </summary>
    public void Reserve(int meshes)
    {
        _members.EnsureCapacity(_members.Count + meshes);
        _pending.EnsureCapacity(_pending.Count + meshes);
        _drop.EnsureCapacity(_banned.EnsureCapacity(_banned.Count + meshes));
    }

    public void BeginFrame()
    {
        _frame++;
        _seen.Clear();
        // A scene's course, offered before its first frame, is waited for: that frame draws it merged
        if (_baking is { } baking && (baking.IsCompleted || _bakingPresumed))
        {
            _baking = null;
            Install(baking.Result);
        }
    }

    /// <summary>
    /// Offers a mesh met in the walk; true when it belongs to a merged group that still matches it, so the caller
    /// draws it with the group (or, should the group not draw whole, through <see cref="MergeMember"/>'s stored pose).
    /// </summary>
    /// <param name="renderer">The mesh met.</param>
    /// <param name="world">Its object's world matrix this frame.</param>
    /// <param name="full">The unit mesh's placement this frame (the mesh's size included).</param>
    /// <param name="inert">The object and everything above it are inert (<see cref="IsInert"/>) and not moved by physics-step work.</param>
    /// <param name="member">The merged mesh when the result is true.</param>
    public bool Offer(MeshRenderer renderer, in Matrix4x4 world, in Matrix4x4 full, bool inert, out MergeMember? member)
    {
        if (_members.TryGetValue(renderer, out member))
        {
            if (inert && !member.Group.Broken && member.Full == full && member.Mesh == renderer.Mesh && member.Material == renderer.Material)
            {
                member.Group.Note(member, _frame, _seen);
                return true;
            }
            // Moved or changed: never merged again, and its group breaks up
            _banned.Add(renderer);
            Break(member.Group, settled: true);
            member = null;
            return false;
        }
        member = null;
        if (!inert || !CanMerge(renderer) || _banned.Contains(renderer)) return false;
        ref Pending p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pending, renderer, out bool known);
        if (!known || p.Full != full || p.Mesh != renderer.Mesh || p.Material != renderer.Material)
        {
            p.Full = full;
            p.World = world;
            p.Mesh = renderer.Mesh;
            p.Material = renderer.Material;
            if (p.Ready) _ready--;
            p.Ready = false;
            p.Since = _frame;
        }
        else if (!p.Ready && _frame - p.Since >= SettleFrames)
        {
            p.Ready = true;
            _ready++;
            _lastReady = _frame;
        }
        p.Seen = _frame;
        return false;
    }

    /// <summary>
    /// Offers a mesh of a scene that has just come up, before its first frame: nothing above it can move or change it
    /// (<see cref="IsInert"/> up to the root), so it counts as settled where it stands and goes into the next bake
    /// (<see cref="BakePresumed"/>). Should it be met elsewhere, its group breaks and merges anew without it.
    /// </summary>
    public void Presume(MeshRenderer renderer, in Matrix4x4 world, in Matrix4x4 full)
    {
        if (!CanMerge(renderer) || _banned.Contains(renderer) || _members.ContainsKey(renderer)) return;
        ref Pending p = ref CollectionsMarshal.GetValueRefOrAddDefault(_pending, renderer, out bool known);
        if (known && p.Ready) _ready--;
        p.Full = full;
        p.World = world;
        p.Mesh = renderer.Mesh;
        p.Material = renderer.Material;
        p.Since = _frame - SettleFrames;
        p.Seen = _frame;
        p.Ready = true;
        _ready++;
        _presumed = true;
    }

    /// <summary>
    /// Starts baking what <see cref="Presume"/> offered now, without the settling frames (a bake still running is
    /// finished first); the next <see cref="BeginFrame"/> waits for it.
    /// </summary>
    public void BakePresumed()
    {
        if (_ready == 0) return;
        // A bake still running (of meshes settled earlier) is finished first, so the scene's own starts now
        if (_baking is { } running)
        {
            _baking = null;
            Install(running.Result);
        }
        StartBaking();
    }

    /// <summary>
    /// True when the renderer allows merging: an opaque material and a flat-sided shape (no levels of detail), custom
    /// ones of at most <see cref="MaxCustomVertices"/> vertices.
    /// </summary>
    public static bool CanMerge(MeshRenderer renderer)
    {
        if (renderer.Material.Transparent) return false;
        EngineMesh mesh = renderer.Mesh;
        if (MeshDetail.HasLevels(mesh.Shape)) return false;
        return mesh.Shape != MeshShape.Custom || (mesh.Data is not null && mesh.Data.VertexCount <= MaxCustomVertices);
    }

    /// <summary>
    /// True when nothing on the object can move it, change it or take it away: it carries only mesh renderers, solid
    /// colliders and the scene's lighting or sea (no trigger, no body, no animator, no behaviour of the game's).
    /// </summary>
    public static bool IsInert(SceneObject o)
    {
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer:
                case Collider { IsTrigger: false }:
                case SceneLighting:
                case WaterSurface:
                    continue;
                default:
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Settles the frame: each group met tells whether it draws whole; groups missing a piece too long are merged
    /// anew; meshes gone from the walk are forgotten; settled meshes are sent to be baked.
    /// </summary>
    public void EndFrame()
    {
        for (int i = 0; i < _seen.Count; i++)
        {
            MergeGroup g = _seen[i];
            g.Whole = !g.Broken && g.SeenCount == g.Members.Count && !g.Faded;
            g.MissingFrames = g.SeenCount == g.Members.Count ? 0 : g.MissingFrames + 1;
        }
        for (int i = _seen.Count - 1; i >= 0; i--)
        {
            if (!_seen[i].Broken && _seen[i].MissingFrames >= RegroupFrames) Break(_seen[i], settled: true);
        }
        if (_frame % 60 == 0) Forget();
        if (_baking is null && _ready > 0 && _frame - _lastReady >= 5) StartBaking();
    }

    /// <summary>Drops everything merged and watched (the renderer unloads).</summary>
    public void Clear()
    {
        foreach (MergeGroup g in _groups) _retired.Add(g);
        _groups.Clear();
        _installed.Clear();
        _members.Clear();
        _pending.Clear();
        _banned.Clear();
        _seen.Clear();
        _ready = 0;
        _presumed = false;
        // A bake still running is for what was just dropped
        _baking = null;
    }

    private void Forget()
    {
        foreach (KeyValuePair<MeshRenderer, Pending> kv in _pending)
        {
            if (kv.Value.Seen < _frame - SettleFrames)
            {
                if (kv.Value.Ready) _ready--;
                _pending.Remove(kv.Key);
            }
        }
        for (int i = _groups.Count - 1; i >= 0; i--)
        {
            MergeGroup g = _groups[i];
            if (g.Frame >= _frame - ForgetFrames) continue;
            foreach (MergeMember m in g.Members) _members.Remove(m.Renderer);
            _groups.RemoveAt(i);
            _retired.Add(g);
        }
        foreach (MeshRenderer r in _banned)
        {
            if (!r.SceneObject.Exists) _drop.Add(r);
        }
        foreach (MeshRenderer r in _drop) _banned.Remove(r);
        _drop.Clear();
    }

    // Takes a group apart: its pieces draw on their own, and those still in place settle again at once
    private void Break(MergeGroup g, bool settled)
    {
        if (g.Broken || !_groups.Remove(g)) return;
        _retired.Add(g);
        g.Broken = true;
        g.Whole = false;
        foreach (MergeMember m in g.Members)
        {
            _members.Remove(m.Renderer);
            // Only pieces met this frame settle again at once: the others (switched off, gone) must first come back
            if (!settled || m.SeenFrame != _frame || _banned.Contains(m.Renderer)) continue;
            _pending[m.Renderer] = new Pending { Full = m.Full, World = m.World, Mesh = m.Mesh, Material = m.Material, Since = _frame - SettleFrames, Seen = _frame };
        }
    }

    private void StartBaking()
    {
        var work = new List<MergeMember>(_ready);
        foreach (KeyValuePair<MeshRenderer, Pending> kv in _pending)
        {
            if (!kv.Value.Ready || _members.ContainsKey(kv.Key)) continue;
            Pending p = kv.Value;
            work.Add(new MergeMember(kv.Key, p.World, p.Full, p.Mesh, p.Material));
        }
        foreach (MergeMember m in work) _pending.Remove(m.Renderer);
        _ready = 0;
        // The built-in shapes' triangles are made here, so the baking thread only reads
        foreach (MergeMember m in work)
        {
            if (m.Mesh.Shape != MeshShape.Custom && !_shapes.ContainsKey(m.Mesh.Shape)) _shapes[m.Mesh.Shape] = MeshFactory.Build(m.Mesh.Shape, 0f);
        }
        var shapes = new Dictionary<MeshShape, MeshData>(_shapes);
        bool fresh = _presumed;
        _presumed = false;
        _bakingPresumed = fresh;
        if (_bakeInline) Install(Bake(work, shapes, fresh));
        else _baking = Task.Run(() => Bake(work, shapes, fresh));
    }

    private void Install(List<MergeGroup> built)
    {
        foreach (MergeGroup g in built)
        {
            _groups.Add(g);
            _installed.Add(g);
            // Met last as of the frame before: a frame's first meeting is what puts a group among the frame's seen, so
            // a group put in use at the start of a frame is drawn in that frame (it would be left out, pieces and all)
            g.Frame = _frame - 1;
            foreach (MergeMember m in g.Members)
            {
                _members[m.Renderer] = m;
                if (!_pending.Remove(m.Renderer, out Pending p)) continue;
                if (p.Ready) _ready--;
                // Met while it was baked: drawn on its own meanwhile, so the layers hold it already
                g.Fresh = false;
            }
        }
        // Every group in use may be met, or retired, in one frame of play
        _seen.EnsureCapacity(_groups.Count);
        _retired.EnsureCapacity(_groups.Count);
    }

    /// <summary>Groups the meshes by cell and pattern kind and bakes each group's triangles.</summary>
    internal static List<MergeGroup> Bake(List<MergeMember> members, IReadOnlyDictionary<MeshShape, MeshData> shapes, bool fresh = false)
    {
        // By pattern kind too: the merged shader is built for one
        var byCell = new Dictionary<(int X, int Z, Pattern Pattern), List<MergeMember>>();
        foreach (MergeMember m in members)
        {
            Vector3 c = m.Full.Translation;
            var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), m.Material.Pattern);
            if (!byCell.TryGetValue(key, out List<MergeMember>? list)) byCell[key] = list = new List<MergeMember>();
            list.Add(m);
        }
        var groups = new List<MergeGroup>();
        var part = new List<MergeMember>();
        foreach (List<MergeMember> cell in byCell.Values)
        {
            // A cell that would overflow a mesh at full detail is split into parts
            int vertices = 0;
            part.Clear();
            foreach (MergeMember m in cell)
            {
                int n = UnitMesh(m.Mesh, shapes).VertexCount;
                if (part.Count > 0 && vertices + n > MeshData.MaxVertices)
                {
                    groups.Add(BakeGroup(part, shapes, fresh));
                    part.Clear();
                    vertices = 0;
                }
                part.Add(m);
                vertices += n;
            }
            if (part.Count > 0) groups.Add(BakeGroup(part, shapes, fresh));
        }
        return groups;
    }

    private static MergeGroup BakeGroup(List<MergeMember> members, IReadOnlyDictionary<MeshShape, MeshData> shapes, bool fresh)
    {
        var group = new MergeGroup(members[0].Material.Pattern) { Fresh = fresh };
        group.Members.AddRange(members);
        foreach (MergeMember m in members)
        {
            m.Group = group;
            group.Baked.Add(UnitMesh(m.Mesh, shapes), m.Full, m.Material);
        }
        group.Seal();
        return group;
    }

    private static MeshData UnitMesh(in EngineMesh mesh, IReadOnlyDictionary<MeshShape, MeshData> shapes) =>
        mesh.Shape == MeshShape.Custom ? mesh.Data! : shapes[mesh.Shape];

    private struct Pending
    {
        public Matrix4x4 Full, World;
        public EngineMesh Mesh;
        public EngineMaterial Material;
        public long Since, Seen;
        public bool Ready;
    }
}

/// <summary>One mesh merged into a group: as it was when merged, and how the walk met it this frame.</summary>
internal sealed class MergeMember(MeshRenderer renderer, Matrix4x4 world, Matrix4x4 full, EngineMesh mesh, EngineMaterial material)
{
    public readonly MeshRenderer Renderer = renderer;
    /// <summary>The object's world matrix, and the unit mesh's placement (its size included), when merged.</summary>
    public readonly Matrix4x4 World = world, Full = full;
    public readonly EngineMesh Mesh = mesh;
    public readonly EngineMaterial Material = material;
    public MergeGroup Group = null!;

    /// <summary>Largest extent in the world.</summary>
    public float Size
    {
        get
        {
            MeshBounds.Radius(Full, out Vector3 axes);
            return MathF.Max(axes.X, MathF.Max(axes.Y, axes.Z));
        }
    }

    /// <summary>Opacity the walk gave it this frame (below 1 while it fades out of the ball's way).</summary>
    public float Opacity;
    /// <summary>It is part of what the camera follows this frame.</summary>
    public bool OfTarget;
    /// <summary>The last frame the walk met it.</summary>
    public long SeenFrame;
}

/// <summary>Merged meshes of one cell and pattern kind: their baked triangles and their bounds.</summary>
internal sealed class MergeGroup(Pattern pattern)
{
    /// <summary>The pattern kind of every piece in the group.</summary>
    public readonly Pattern Pattern = pattern;

    public readonly List<MergeMember> Members = new();

    /// <summary>Pieces met in this frame's walk.</summary>
    public readonly List<MergeMember> SeenMembers = new();

    /// <summary>The baked triangles; emptied once uploaded.</summary>
    public readonly MergedMeshData Baked = new();

    /// <summary>The uploaded mesh (the renderer sets it).</summary>
    public Raylib_cs.Mesh Uploaded;

    public Vector3 Centre { get; private set; }

    /// <summary>Radius around <see cref="Centre"/> that holds every member's bounds.</summary>
    public float Radius { get; private set; }


    public long Frame;
    public int SeenCount;
    /// <summary>Taken apart: its pieces draw on their own from now on.</summary>
    public bool Broken;
    public bool Faded;
    public int MissingFrames;

    /// <summary>After the walk: every piece was met and none fades, so the group draws in one call.</summary>
    public bool Whole;

    /// <summary>Baked from meshes offered before their first frame, and not drawn whole yet: no layer drawn so far holds it.</summary>
    public bool Fresh;

    internal void Note(MergeMember m, long frame, List<MergeGroup> seen)
    {
        if (Frame != frame)
        {
            Frame = frame;
            SeenCount = 0;
            Faded = false;
            Whole = false;
            SeenMembers.Clear();
            seen.Add(this);
        }
        SeenCount++;
        SeenMembers.Add(m);
        m.SeenFrame = frame;
    }

    /// <summary>Lets go of the baked triangles once they are uploaded.</summary>
    internal void ReleaseBaked() => Baked.Clear();

    internal void Seal()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MergeMember m in Members)
        {
            float r = MeshBounds.Radius(m.Full, out _);
            Vector3 c = m.Full.Translation;
            min = Vector3.Min(min, c - new Vector3(r));
            max = Vector3.Max(max, c + new Vector3(r));
        }
        Centre = (min + max) * 0.5f;
        float radius = 0f;
        foreach (MergeMember m in Members) radius = MathF.Max(radius, Vector3.Distance(Centre, m.Full.Translation) + MeshBounds.Radius(m.Full, out _));
        Radius = radius;
    }
}
