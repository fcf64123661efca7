using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"blade": a spinning saw blade, a trigger volume tagged "Blade".</summary>
/// <remarks>
/// Position is the blade's hub. The disc lies in the blade's own x-y plane and spins about its own z axis
/// ("spin" degrees per frame). A rotation of 0 stands it upright across a path that runs along z; a yaw of 90
/// stands it across a path along x.
/// </remarks>
public sealed record BladePiece : Piece
{
    public required Vector3 Position { get; init; }

    public Vector3 Rotation { get; init; }

    public float Radius { get; init; } = 1.2f;

    public float Thickness { get; init; } = 0.15f;

    /// <summary>Spin about its own z axis in degrees per frame.</summary>
    public float Spin { get; init; } = 8f;

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("radius", Radius);
        check.Positive("thickness", Thickness);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Rotation);
        obj.Tag = Tags.Blade;
        var disc = context.Runtime.CreateObject("Disc", obj);
        // Cylinders stand along their own y axis; lay the disc into the x-y plane
        disc.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        PieceLooks.Cylinder(disc, new Vector3(Radius * 2f, Thickness, Radius * 2f), new Rgba(176, 186, 198), SurfacePattern.Dots, new Rgba(120, 130, 142));
        // A red and yellow rim reads as danger from afar
        var rim = context.Runtime.CreateObject("Rim", obj);
        rim.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        rim.AddComponent<MeshRenderer>().Set(Mesh.Torus(Radius, Radius * 0.09f), Material.Patterned(new Rgba(230, 40, 48), new Rgba(255, 204, 0), Pattern.Stripes, 0.18f, 0.3f), castShadow: true);
        var hub = context.Runtime.CreateObject("Hub", obj);
        hub.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        PieceLooks.Cylinder(hub, new Vector3(Radius * 0.5f, Thickness * 2.5f, Radius * 0.5f), new Rgba(226, 36, 44), SurfacePattern.Plain, new Rgba(226, 36, 44));
        PieceBodies.TriggerBox(obj, new Vector3(Radius * 1.6f, Radius * 1.6f, Thickness + 0.2f));
        obj.AddComponent<BladeRotation>().rotateSpeed = Spin;
    }
}
