using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// Splits the sea grid in three draws: the cells a round contact shadow can fall on this frame, the other cells the
/// sun's shadow square reaches, and the rest, which the sea's cheapest version draws, as it has no shadow to look up.
/// </summary>
/// <remarks>
/// Most of the sea on screen lies outside the shadow square, yet a pixel there paid for the map's comparisons and the
/// contact shadows' tests as much as one inside (a software rasteriser runs both sides of a branch); and the contact
/// shadows reach a few cells of the square only. The draws share the grid's vertices, so their triangles meet edge to
/// edge: each pixel is drawn once, as before. Each draw has its own vertex array with an index list rewritten only when
/// the patch moves to other cells.
/// </remarks>
internal sealed class SeaPatch
{
    private readonly int _cells;
    private readonly ushort[] _near, _far, _contact;
    // The cells wanted in the patch this frame, and those its index list holds; and the cells of the patch a contact
    // shadow can reach, wanted and held
    private readonly bool[] _want, _have, _wantContact, _haveContact;
    private bool _splitOnce;
    // The outline of the map's reach on the sea, in cells
    private readonly Vector2[] _hull = new Vector2[17];
    private int _hullCount;
    private Raylib_cs.Mesh _nearMesh, _farMesh, _contactMesh;

    /// <param name="cells">Cells along each side of the grid (<see cref="MeshFactory.Grid"/>'s).</param>
    public SeaPatch(int cells)
    {
        _cells = cells;
        _near = new ushort[cells * cells * 6];
        _far = new ushort[cells * cells * 6];
        _contact = new ushort[cells * cells * 6];
        _want = new bool[cells * cells];
        _have = new bool[cells * cells];
        _wantContact = new bool[cells * cells];
        _haveContact = new bool[cells * cells];
    }

    /// <summary>Cells along each side of the grid.</summary>
    public int GridCells => _cells;

    /// <summary>Triangles of the patch's draw after the last <see cref="Split"/>, but for those a contact shadow can reach.</summary>
    public int NearTriangles { get; private set; }

    /// <summary>Triangles of the patch a contact shadow can reach, after the last <see cref="Split"/>.</summary>
    public int ContactTriangles { get; private set; }

    /// <summary>Triangles of the rest's draw after the last <see cref="Split"/>.</summary>
    public int FarTriangles { get; private set; }

    /// <summary>The patch's index list after the last <see cref="Split"/>, three a triangle.</summary>
    public ReadOnlySpan<ushort> NearIndices => new(_near, 0, NearTriangles * 3);

    /// <summary>The rest's index list after the last <see cref="Split"/>.</summary>
    public ReadOnlySpan<ushort> FarIndices => new(_far, 0, FarTriangles * 3);

    /// <summary>The index list of the patch's cells a contact shadow can reach, after the last <see cref="Split"/>.</summary>
    public ReadOnlySpan<ushort> ContactIndices => new(_contact, 0, ContactTriangles * 3);

    /// <summary>The patch's mesh (its triangle count as the last <see cref="Split"/> left it).</summary>
    public Raylib_cs.Mesh Near => _nearMesh;

    /// <summary>The rest's mesh.</summary>
    public Raylib_cs.Mesh Far => _farMesh;

    /// <summary>The mesh of the patch's cells a contact shadow can reach.</summary>
    public Raylib_cs.Mesh Contact => _contactMesh;

    /// <summary>
    /// Marks the cells of the sea's grid that a shadow may reach this frame: those under the sun's shadow map and the
    /// contact shadows' reach; the number of them (0: none, every cell: all).
    /// </summary>
    /// <param name="size">The sea's width in metres.</param>
    /// <param name="position">The sea's centre (engine space).</param>
    /// <param name="waveHeight">How far the surface rises and falls about the centre's height.</param>
    /// <param name="lightViewProjection">The sun's shadow map the shaders read (none: null): GL space to its clip space, Raylib's convention.</param>
    /// <param name="sunDirection">The sun's direction (GL space), as the shaders have it.</param>
    /// <param name="casters">The contact shadows' casters the shaders read (GL space centre, radius in w).</param>
    public int Plan(float size, Vector3 position, float waveHeight, Matrix4x4? lightViewProjection, Vector3 sunDirection, ReadOnlySpan<Vector4> casters)
    {
        Array.Clear(_want);
        Array.Clear(_wantContact);
        _hullCount = 0;
        float lo = position.Y - MathF.Abs(waveHeight), hi = position.Y + MathF.Abs(waveHeight);
        float cell = size / _cells;
        int marked = 0;
        if (lightViewProjection is Matrix4x4 lvp)
        {
            // The square's four edges run along the sun through the map's box: where they meet the sea's highest and
            // lowest surface bound what the map can shade, a convex outline on the sea
            if (!Matrix4x4.Invert(Matrix4x4.Transpose(lvp), out Matrix4x4 toWorld)) return MarkAll();
            Span<Vector2> points = stackalloc Vector2[8];
            for (int k = 0; k < 4; k++)
            {
                float u = (k & 1) == 0 ? -1f : 1f, v = (k & 2) == 0 ? -1f : 1f;
                Vector3 a = Point(new Vector4(u, v, -1f, 1f), toWorld), b = Point(new Vector4(u, v, 1f, 1f), toWorld);
                Vector3 along = b - a;
                // A sun this low stretches the square's shadow over the whole sea: the split saves nothing
                if (MathF.Abs(along.Y) < 0.05f * along.Length()) return MarkAll();
                points[k * 2] = OnGrid(a + along * ((lo - a.Y) / along.Y), position, cell);
                points[k * 2 + 1] = OnGrid(a + along * ((hi - a.Y) / along.Y), position, cell);
            }
            _hullCount = Hull(points, _hull);
            Vector2 min = _hull[0], max = _hull[0];
            for (int i = 1; i < _hullCount; i++)
            {
                min = Vector2.Min(min, _hull[i]);
                max = Vector2.Max(max, _hull[i]);
            }
            (int x0, int z0, int x1, int z1) = Cells(min, max);
            for (int z = z0; z < z1; z++)
            {
                for (int x = x0; x < x1; x++)
                {
                    if (!_want[z * _cells + x] && CellMeetsHull(x, z)) { _want[z * _cells + x] = true; marked++; }
                }
            }
        }
        float down = MathF.Max(-sunDirection.Y, 0.25f);
        foreach (Vector4 caster in casters)
        {
            // As the shaders' test: a point h below the caster's centre, between 0.7 and 11 radii plus 4 m, within
            // 1.1 radii plus 6% of h of the centre's shadow along the sun
            float r = caster.W;
            float hLo = MathF.Max(r * 0.7f, caster.Y - hi), hHi = MathF.Min(r * 11f + 4f, caster.Y - lo);
            if (!(hLo <= hHi)) continue;
            float reach = (r * 1.1f + hHi * 0.06f) / cell;
            Vector2 a = OnGrid(new Vector3(caster.X + sunDirection.X * (hLo / down), 0f, caster.Z + sunDirection.Z * (hLo / down)), position, cell);
            Vector2 b = OnGrid(new Vector3(caster.X + sunDirection.X * (hHi / down), 0f, caster.Z + sunDirection.Z * (hHi / down)), position, cell);
            (int x0, int z0, int x1, int z1) = Cells(Vector2.Min(a, b) - new Vector2(reach), Vector2.Max(a, b) + new Vector2(reach));
            for (int z = z0; z < z1; z++)
            {
                for (int x = x0; x < x1; x++)
                {
                    _wantContact[z * _cells + x] = true;
                    if (!_want[z * _cells + x]) { _want[z * _cells + x] = true; marked++; }
                }
            }
        }
        return marked;
    }

    /// <summary>True when the last <see cref="Plan"/> marked cell (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public bool IsMarked(int x, int z) => _want[z * _cells + x];

    /// <summary>True when the last <see cref="Plan"/> marked cell (<paramref name="x"/>, <paramref name="z"/>) as one a contact shadow can reach.</summary>
    public bool IsContact(int x, int z) => _wantContact[z * _cells + x];

    // The whole sea, and every cell as one a contact shadow can reach
    private int MarkAll()
    {
        Array.Fill(_want, true);
        Array.Fill(_wantContact, true);
        return _want.Length;
    }

    // A point (GL space) in cells of the grid from its corner: x along the engine's x, y along the engine's z
    private Vector2 OnGrid(Vector3 gl, Vector3 position, float cell) =>
        new((gl.X - position.X) / cell + _cells * 0.5f, (-gl.Z - position.Z) / cell + _cells * 0.5f);

    // The cells a box (in cells) touches, within the grid; a sliver more on each side for the shaders' rounding
    private (int X0, int Z0, int X1, int Z1) Cells(Vector2 min, Vector2 max)
    {
        const float Slack = 0.01f;
        return (Clamp(MathF.Floor(min.X - Slack)), Clamp(MathF.Floor(min.Y - Slack)), Clamp(MathF.Floor(max.X + Slack) + 1f), Clamp(MathF.Floor(max.Y + Slack) + 1f));
    }

    private int Clamp(float v) => (int)Math.Clamp(v, 0f, _cells);

    // Whether a cell, grown by the sliver, overlaps the convex outline: no edge of the outline has the whole cell outside
    private bool CellMeetsHull(int x, int z)
    {
        const float Slack = 0.01f;
        for (int i = 0; i < _hullCount; i++)
        {
            Vector2 a = _hull[i], e = _hull[(i + 1) % _hullCount] - a;
            // The outline runs anticlockwise: inside lies to the left of each edge. The cell's corner farthest to the
            // left decides
            var n = new Vector2(-e.Y, e.X);
            float cx = n.X >= 0f ? x + 1 + Slack : x - Slack, cz = n.Y >= 0f ? z + 1 + Slack : z - Slack;
            if (Vector2.Dot(new Vector2(cx, cz) - a, n) < 0f) return false;
        }
        return true;
    }

    // The convex hull of the points, anticlockwise (monotone chain); the number of corners written to hull
    private static int Hull(Span<Vector2> points, Vector2[] hull)
    {
        // A handful of points: insertion sort by x, then y
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y))) { points[j + 1] = points[j]; j--; }
            points[j + 1] = p;
        }
        int k = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        for (int i = points.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], points[i]) <= 0f) k--;
            hull[k++] = points[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static Vector3 Point(Vector4 clip, in Matrix4x4 toWorld)
    {
        Vector4 p = Vector4.Transform(clip, toWorld);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>Makes the three index lists for the cells the last <see cref="Plan"/> marked (two triangles a cell, as <see cref="MeshFactory.Grid"/> makes them); true when they changed.</summary>
    public bool Split()
    {
        if (_splitOnce && _want.AsSpan().SequenceEqual(_have) && _wantContact.AsSpan().SequenceEqual(_haveContact)) return false;
        int n = _cells + 1, near = 0, far = 0, contact = 0;
        for (int z = 0; z < _cells; z++)
        {
            for (int x = 0; x < _cells; x++)
            {
                bool inPatch = _want[z * _cells + x], inContact = _wantContact[z * _cells + x];
                ushort[] into = inContact ? _contact : inPatch ? _near : _far;
                ref int at = ref inContact ? ref contact : ref inPatch ? ref near : ref far;
                int i = z * n + x;
                into[at++] = (ushort)i;
                into[at++] = (ushort)(i + 1);
                into[at++] = (ushort)(i + n + 1);
                into[at++] = (ushort)i;
                into[at++] = (ushort)(i + n + 1);
                into[at++] = (ushort)(i + n);
            }
        }
        NearTriangles = near / 3;
        FarTriangles = far / 3;
        ContactTriangles = contact / 3;
        _want.CopyTo(_have, 0);
        _wantContact.CopyTo(_haveContact, 0);
        _splitOnce = true;
        return true;
    }

    /// <summary>Uploads the three meshes (the window must be open).</summary>
    public void Load()
    {
        _nearMesh = MeshFactory.Grid(_cells).Upload();
        _farMesh = MeshFactory.Grid(_cells).Upload();
        _contactMesh = MeshFactory.Grid(_cells).Upload();
        _splitOnce = false;
    }

    /// <summary>Splits the grid as the last <see cref="Plan"/> marked it and sends changed index lists to the meshes.</summary>
    public void Use()
    {
        if (!Split()) return;
        Send(ref _nearMesh, _near, NearTriangles);
        Send(ref _farMesh, _far, FarTriangles);
        Send(ref _contactMesh, _contact, ContactTriangles);
    }

    private static unsafe void Send(ref Raylib_cs.Mesh mesh, ushort[] indices, int triangles)
    {
        mesh.TriangleCount = triangles;
        if (mesh.VaoId == 0 || triangles == 0) return;
        int count = triangles * 3;
        new ReadOnlySpan<ushort>(indices, 0, count).CopyTo(mesh.IndicesAs<ushort>());
        // The index buffer sits in slot 6 of the mesh's buffers
        fixed (ushort* p = indices) Raylib.UpdateMeshBuffer(mesh, 6, p, count * sizeof(ushort), 0);
    }

    public void Unload()
    {
        if (_nearMesh.VaoId != 0) Raylib.UnloadMesh(_nearMesh);
        if (_farMesh.VaoId != 0) Raylib.UnloadMesh(_farMesh);
        if (_contactMesh.VaoId != 0) Raylib.UnloadMesh(_contactMesh);
        _nearMesh = _farMesh = _contactMesh = default;
        _splitOnce = false;
    }
}
