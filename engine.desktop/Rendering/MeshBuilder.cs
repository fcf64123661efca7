using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Collects triangles in the engine's left-handed space and uploads them as a Raylib mesh.</summary>
/// <remarks>
/// NOTE: the renderer mirrors z to reach OpenGL's right-handed space, which turns the winding around, so every
/// triangle is stored clockwise as seen from the side its normal points to; after the mirror it is counter-clockwise.
/// </remarks>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of existing vertices, putting its winding right for its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        Vector3 n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) > 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a flat-shaded triangle whose normal points away from <paramref name="inside"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) n = -n;
        AddTriangle(AddVertex(a, n), AddVertex(b, n), AddVertex(c, n));
    }

    /// <summary>Adds a flat-shaded quad (a, b, c, d around its edge) facing away from <paramref name="inside"/>.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, (a + b + c + d) / 4f - inside) < 0f) n = -n;
        int ia = AddVertex(a, n, new Vector2(0, 0)), ib = AddVertex(b, n, new Vector2(1, 0));
        int ic = AddVertex(c, n, new Vector2(1, 1)), id = AddVertex(d, n, new Vector2(0, 1));
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>Copies the triangles into Raylib-owned memory and uploads them to the GPU.</summary>
    /// <exception cref="InvalidOperationException">When the mesh needs more than 65535 vertices.</exception>
    public unsafe Raylib_cs.Mesh Upload()
    {
        if (_positions.Count > ushort.MaxValue) throw new InvalidOperationException("A mesh may have at most 65535 vertices.");
        var mesh = new Raylib_cs.Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Vector2> t = mesh.TexCoordsAs<Vector2>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < _positions.Count; i++)
        {
            v[i] = _positions[i];
            n[i] = _normals[i];
            t[i] = _uvs[i];
        }
        for (int i = 0; i < _indices.Count; i++) idx[i] = (ushort)_indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
