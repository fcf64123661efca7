namespace Rollaway.Engine.Media;

/// <summary>The procedural shapes a <see cref="Mesh"/> can describe.</summary>
public enum MeshShape
{
    /// <summary>A box centred on the origin.</summary>
    Box,
    /// <summary>A sphere centred on the origin (the size is its diameter on each axis).</summary>
    Sphere,
    /// <summary>An upright cylinder centred on the origin.</summary>
    Cylinder,
    /// <summary>An upright capsule centred on the origin; <see cref="Mesh.Detail"/> is the radius as a fraction of the width.</summary>
    Capsule,
    /// <summary>A flat, upward-facing rectangle at y = 0.</summary>
    Plane,
    /// <summary>A ramp: the floor spans the whole box, the top slopes from the bottom at -z up to the top at +z.</summary>
    Wedge,
    /// <summary>An upright cone, base at the bottom of the box, tip at the top.</summary>
    Cone,
    /// <summary>A ring lying flat; <see cref="Mesh.Detail"/> is the tube radius as a fraction of the outer radius.</summary>
    Torus,
    /// <summary>A shape of the game's own: the triangles of <see cref="Mesh.Data"/>.</summary>
    Custom,
    /// <summary>
    /// The upper half of a sphere, open below: the size is the whole sphere's, so the half fills the top of its box. For
    /// a part whose lower half lies hidden inside another (an island's grass in its sand).
    /// </summary>
    Dome,
}
