using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;
using EngineMaterial = Rollaway.Engine.Media.Material;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The triangles of many still meshes baked into one, in OpenGL's space, each vertex carrying its mesh's material, so
/// pieces of different colours and patterns draw in one call with the merged lit shader (<see cref="MergedShader"/>).
/// </summary>
/// <remarks>
/// Every vertex is placed, and its normal turned, exactly as the plain lit shader would place and turn it with the
/// piece's own matrix; it also keeps its position in the piece's scaled own space, which the patterns are laid out in.
/// The material rides in the spare vertex attributes: the tint (vertex colour) in the colours, the main and second
/// colours packed as whole numbers into the texture coordinates, the pattern and glow into the second texture
/// coordinates with the shine, and the pattern cell size beside the own-space position in the tangents.
/// At most <see cref="MeshData.MaxVertices"/> vertices (16-bit indices).
/// </remarks>
internal sealed class MergedMeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Rgba> Tints = new();
    /// <summary>Main and second colour, each packed as r * 65536 + g * 256 + b (exact in a float).</summary>
    public readonly List<Vector2> Colours = new();
    /// <summary>Position in the piece's scaled own space (xyz) and the pattern's cell size (w).</summary>
    public readonly List<Vector4> Surface = new();
    /// <summary>Pattern number plus 8 for a glowing material (x), and the shine (y).</summary>
    public readonly List<Vector2> Looks = new();
    public readonly List<int> Indices = new();

    /// <summary>Pieces baked in.</summary>
    public int Pieces { get; private set; }

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    /// <summary>True when <paramref name="vertices"/> more still fit.</summary>
    public bool Fits(int vertices) => VertexCount + vertices <= MeshData.MaxVertices;

    /// <summary>Packs a colour's red, green and blue as one whole number the merged shader unpacks.</summary>
    public static float Pack(Rgba c) => c.R * 65536f + c.G * 256f + c.B;

    /// <summary>
    /// Bakes in the unit mesh <paramref name="unit"/> placed by <paramref name="full"/> (engine space, the mesh's size
    /// included) and drawn with <paramref name="material"/>.
    /// </summary>
    public void Add(MeshData unit, in Matrix4x4 full, in EngineMaterial material)
    {
        if (!Fits(unit.VertexCount)) throw new InvalidOperationException("A merged mesh holds at most 65,535 vertices.");
        Matrix4x4 gl = full * GlSpace.Mirror;
        // Normals go by the inverse transpose, as the plain shader's normal matrix turns them
        Matrix4x4 normalMatrix = Matrix4x4.Invert(gl, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : gl;
        var scale = new Vector3(
            new Vector3(full.M11, full.M12, full.M13).Length(),
            new Vector3(full.M21, full.M22, full.M23).Length(),
            new Vector3(full.M31, full.M32, full.M33).Length());
        var colours = new Vector2(Pack(material.Color), Pack(material.SecondaryColor));
        var look = new Vector2((int)material.Pattern + (material.Emissive ? 8 : 0), material.Glossiness);
        float cell = material.PatternScale;
        int first = VertexCount;
        IReadOnlyList<Vector3> positions = unit.Positions, normals = unit.Normals;
        IReadOnlyList<Rgba> tints = unit.Colors;
        for (int i = 0; i < positions.Count; i++)
        {
            Vector3 p = positions[i];
            Positions.Add(Vector3.Transform(p, gl));
            Vector3 n = Vector3.TransformNormal(normals[i], normalMatrix);
            Normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            Tints.Add(unit.HasColors ? tints[i] : Rgba.White);
            Colours.Add(colours);
            Surface.Add(new Vector4(p * scale, cell));
            Looks.Add(look);
        }
        IReadOnlyList<int> indices = unit.Indices;
        for (int i = 0; i < indices.Count; i++) Indices.Add(first + indices[i]);
        Pieces++;
    }

    /// <summary>Lets go of the triangles (after the upload).</summary>
    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Tints.Clear();
        Colours.Clear();
        Surface.Clear();
        Looks.Clear();
        Indices.Clear();
        Positions.Capacity = Normals.Capacity = Tints.Capacity = Colours.Capacity = Surface.Capacity = Looks.Capacity = Indices.Capacity = 0;
    }

    /// <summary>Copies the triangles into Raylib-owned memory and uploads them (on the window's thread).</summary>
    public unsafe Raylib_cs.Mesh Upload()
    {
        var mesh = new Raylib_cs.Mesh(VertexCount, TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocTangents();
        mesh.AllocIndices();
        Positions.CopyTo(mesh.VerticesAs<Vector3>());
        Normals.CopyTo(mesh.NormalsAs<Vector3>());
        Colours.CopyTo(mesh.TexCoordsAs<Vector2>());
        Looks.CopyTo(mesh.TexCoords2As<Vector2>());
        Surface.CopyTo(mesh.TangentsAs<Vector4>());
        Span<byte> c = mesh.ColorsAs<byte>();
        for (int i = 0; i < Tints.Count; i++)
        {
            Rgba t = Tints[i];
            c[i * 4] = t.R;
            c[i * 4 + 1] = t.G;
            c[i * 4 + 2] = t.B;
            c[i * 4 + 3] = t.A;
        }
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < Indices.Count; i++) idx[i] = (ushort)Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
