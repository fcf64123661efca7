using System.Numerics;

namespace Rollaway.Engine.Desktop.Rendering;

/// <summary>
/// The part of the world a perspective camera sees, in engine space, for throwing out meshes that cannot show.
/// </summary>
/// <remarks>
/// Tests bounding spheres: a sphere that reaches into the view by any amount counts as visible, so a mesh is only
/// left out when no part of its bounds can be on screen.
/// </remarks>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _eye, _forward, _right, _up;
    private readonly float _tanX, _tanY, _normX, _normY, _near, _far;

    /// <param name="eye">The camera's position.</param>
    /// <param name="rotation">The camera's rotation; it looks along its +z with +y up.</param>
    /// <param name="fovDegrees">The vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="near">Nearest drawn distance.</param>
    /// <param name="far">Farthest drawn distance.</param>
    public ViewFrustum(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _tanY = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        _tanX = _tanY * MathF.Max(aspect, 1e-3f);
        _normX = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        _normY = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>True when some part of the sphere may be on screen.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        Vector3 d = centre - _eye;
        float z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        float x = Vector3.Dot(d, _right);
        float y = Vector3.Dot(d, _up);
        // Signed distances inside the four side planes, each tilted out from the view axis by half the view angle
        if ((z * _tanX - x) * _normX < -radius) return false;
        if ((z * _tanX + x) * _normX < -radius) return false;
        if ((z * _tanY - y) * _normY < -radius) return false;
        if ((z * _tanY + y) * _normY < -radius) return false;
        return true;
    }
}
