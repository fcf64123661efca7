using Rollaway.Engine.Scenes;

namespace Rollaway.Engine.Media;

/// <summary>
/// Draws a procedural mesh with a material at its object's placement.
/// </summary>
/// <remarks>
/// Switching the component off (<see cref="Component.Enabled"/>) hides the mesh; an inactive object is never drawn.
/// Objects that move by physics are drawn between their last two physics poses for smooth motion.
/// </remarks>
public sealed class MeshRenderer : Component
{
    /// <summary>The shape to draw; a 1 m box by default.</summary>
    public Mesh Mesh { get; set; } = Mesh.Box(1f, 1f, 1f);

    /// <summary>The look of the surface; plain white by default.</summary>
    public Material Material { get; set; } = new(Rgba.White);

    /// <summary>Casts a soft round shadow on the surfaces below it (the ball, movers, props); off by default.</summary>
    public bool CastShadow { get; set; }

    /// <summary>Radius of the cast shadow in metres; 0 means half the mesh's width.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>Sets mesh and material in one call (scene builders).</summary>
    public MeshRenderer Set(Mesh mesh, Material material, bool castShadow = false)
    {
        Mesh = mesh;
        Material = material;
        CastShadow = castShadow;
        return this;
    }
}
