using System.Numerics;
using Raylib_cs;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>The work one render pass submitted in a frame: draw calls, and vertices over all instances.</summary>
internal struct PassCount
{
    public int DrawCalls;
    public long Vertices;

    /// <summary>Counts one draw call of <paramref name="instances"/> copies of <paramref name="mesh"/>.</summary>
    public void Add(in Raylib_cs.Mesh mesh, int instances = 1)
    {
        DrawCalls++;
        Vertices += (long)mesh.VertexCount * instances;
    }
}

/// <summary>One mesh a frame drew on screen: the uploaded mesh, its colour and its matrix (Raylib's space).</summary>
internal readonly record struct DrawnMesh(Raylib_cs.Mesh Mesh, Color Color, Matrix4x4 Matrix);

/// <summary>
/// What a frame drew on screen, with its camera: the bench draws the same meshes again with a bare Raylib loop to
/// show the floor under the renderer's cost.
/// </summary>
internal sealed class DrawList
{
    public Camera3D Camera;

    public List<DrawnMesh> Items { get; } = new();
}
