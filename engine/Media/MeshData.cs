using System.Numerics;

namespace Rollaway.Engine.Media;

/// <summary>
/// The triangles of a mesh shape of the game's own (a hull, a gem): positions, normals and optional vertex colours,
/// in the unit box -0.5..0.5 that a <see cref="Mesh"/>'s size scales.
/// </summary>
/// <remarks>
/// The game builds each shape once at start and places it with <see cref="Mesh.Custom"/>; the window uploads it the
/// first time it is drawn and shares it between every renderer that uses the same data.
/// Space is the engine's left-handed one (+z forward); triangles may come in either winding: each is turned to face
/// the way its vertex normals point. At most 65,535 vertices.
/// </remarks>
public sealed class MeshData
{
    /// <summary>Most vertices a mesh may have.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    /// <summary>A name for logs and tests.</summary>
    public string Name { get; }

    /// <summary>An empty mesh; a null name reads "mesh".</summary>
    public MeshData(string name = "mesh") => Name = name ?? "mesh";

    /// <summary>The number of vertices added so far.</summary>
    public int VertexCount => _positions.Count;

    /// <summary>The number of whole triangles in the index list.</summary>
    public int TriangleCount => _indices.Count / 3;

    /// <summary>Vertex positions in the mesh's own space, in metres.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Unit normals, one a vertex.</summary>
    public IReadOnlyList<Vector3> Normals => _normals;

    /// <summary>Texture coordinates, one a vertex (0,0 when not given).</summary>
    public IReadOnlyList<Vector2> Uvs => _uvs;

    /// <summary>Vertex colours that tint the material, one a vertex (white when not given); see <see cref="HasColors"/>.</summary>
    public IReadOnlyList<Rgba> Colors => _colors;

    /// <summary>Some vertex was given a colour other than white.</summary>
    public bool HasColors => _hasColors;

    /// <summary>Three vertex indices a triangle, each triangle clockwise seen from the side its normals point to.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Adds a vertex and returns its index; a zero normal becomes straight up.</summary>
    /// <exception cref="InvalidOperationException">Past <see cref="MaxVertices"/>.</exception>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default, Rgba? color = null)
    {
        if (_positions.Count >= MaxVertices) throw new InvalidOperationException($"A mesh may have at most {MaxVertices} vertices.");
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        Rgba c = color ?? Rgba.White;
        _colors.Add(c);
        _hasColors |= c != Rgba.White;
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, putting its winding right for its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= (uint)_positions.Count || (uint)b >= (uint)_positions.Count || (uint)c >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(a), "A triangle names vertices that are not there.");
        // NOTE: the window mirrors z to reach OpenGL's right-handed space, which turns the winding around, so a
        // triangle is kept clockwise seen from its front here and is counter-clockwise after the mirror
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        Vector3 n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) > 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a flat-shaded triangle whose normal points away from <paramref name="inside"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Rgba? color = null)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) n = -n;
        AddTriangle(AddVertex(a, n, default, color), AddVertex(b, n, default, color), AddVertex(c, n, default, color));
    }

    /// <summary>Adds a flat-shaded quad (a, b, c, d around its edge) facing away from <paramref name="inside"/>.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside, Rgba? color = null)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c + d) / 4f - inside) < 0f) n = -n;
        int ia = AddVertex(a, n, new Vector2(0, 0), color), ib = AddVertex(b, n, new Vector2(1, 0), color);
        int ic = AddVertex(c, n, new Vector2(1, 1), color), id = AddVertex(d, n, new Vector2(0, 1), color);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }
}
