/*
 * Turns a MeshData into a raylib mesh in one pass: allocate the arrays, fill them through spans,
 * then send them to the GPU. The order matters, since the spans view the allocated memory and the
 * upload reads what they wrote. The returned mesh refers to unmanaged memory and GPU buffers that
 * the garbage collector does not free, so its holder must unload it.
 */
using System.Numerics;
using Raylib_cs;
using Rollaway.Engine.Media;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Copies a mesh's triangles into Raylib-owned memory and uploads them to the GPU.</summary>
internal static class MeshUpload
{
    /// <summary>Uploads <paramref name="data"/>; its vertex colours go along only when it has some.</summary>
    public static unsafe Raylib_cs.Mesh Upload(this MeshData data)
    {
        var mesh = new Raylib_cs.Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (data.HasColors) mesh.AllocColors();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Vector2> t = mesh.TexCoordsAs<Vector2>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i] = data.Positions[i];
            n[i] = data.Normals[i];
            t[i] = data.Uvs[i];
        }
        if (data.HasColors)
        {
            Span<byte> c = mesh.ColorsAs<byte>();
            for (int i = 0; i < data.VertexCount; i++)
            {
                Rgba col = data.Colors[i];
                c[i * 4] = col.R;
                c[i * 4 + 1] = col.G;
                c[i * 4 + 2] = col.B;
                c[i * 4 + 3] = col.A;
            }
        }
        // Raylib's indices are 16 bits wide, so vertex numbers must not exceed 65535.
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = (ushort)data.Indices[i];
        // False asks for static buffers, meant for geometry that is not rewritten afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
