using System.Numerics;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>Carries the engine's left-handed world (+z forward) into OpenGL's right-handed one by mirroring z.</summary>
internal static class GlSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine world matrix (row vectors) as the matrix Raylib expects for drawing in GL space.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(engineWorld * Mirror);
}
