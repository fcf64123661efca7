using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Art;
using Rollaway.Game.Flow;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"prop": a drawn shape that is not solid, optionally turning and bobbing, with parts of its own.</summary>
/// <remarks>
/// Position, rotation and scale are relative to the level object, and a part's to its prop. Size is the shape's
/// whole extent in metres (a cylinder 19 wide is 9.5 round). A prop without a shape only groups its parts.
/// The colour is the theme's edge colour unless given; "glow" draws it unlit; props cast no shadow unless
/// "shadow" is true. "spin" turns it (degrees per second, real time) and "bob" lifts it up and down by that
/// many metres, "bobRate" times a second.
/// </remarks>
public sealed record PropPiece : Piece
{
    public PropShape? Shape { get; init; }

    public required Vector3 Position { get; init; }

    public Vector3 Rotation { get; init; }

    public Vector3 Scale { get; init; } = Vector3.One;

    public Vector3 Size { get; init; } = Vector3.One;

    public Rgba? Color { get; init; }

    public bool Glow { get; init; }

    public bool Shadow { get; init; }

    public float? Spin { get; init; }

    public float Bob { get; init; }

    public float? BobRate { get; init; }

    public IReadOnlyList<PropPiece> Parts { get; init; } = Array.Empty<PropPiece>();

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Finite("rotation", Rotation);
        check.Positive("scale", Scale);
        if (Shape is not null) check.Positive("size", Size);
        check.NotNegative("bob", Bob);
        if (BobRate is float rate) check.Positive("bobRate", rate);
        for (int i = 0; i < Parts.Count; i++) Parts[i].Check(check.Within($"parts[{i}]"));
    }

    public override void Build(PieceContext context) => Build(context, context.Root);

    private SceneObject Build(PieceContext context, SceneObject parent)
    {
        var obj = context.Create(this, Position, Rotation, parent);
        obj.Transform.LocalPosition = Position;
        obj.Transform.LocalEulerAngles = Rotation;
        obj.Transform.LocalScale = Scale;
        if (Mesh() is Mesh mesh)
        {
            Rgba color = Color ?? context.Theme.Edge;
            obj.AddComponent<MeshRenderer>().Set(mesh, Glow ? Material.Glow(color) : Material.Solid(color), castShadow: Shadow);
        }
        if (Spin is not null || Bob > 0f)
        {
            var turn = obj.AddComponent<Turntable>();
            turn.DegreesPerSecond = Spin ?? 0f;
            turn.BobHeight = Bob;
            if (BobRate is float rate) turn.BobRate = rate;
        }
        foreach (PropPiece part in Parts) part.Build(context, obj);
        return obj;
    }

    private Mesh? Mesh() => Shape switch
    {
        null => null,
        PropShape.BoatHull => GameMeshes.BoatHull(Size),
        PropShape.Diamond => GameMeshes.Diamond(Size),
        PropShape s => new Mesh(s switch
        {
            PropShape.Box => MeshShape.Box,
            PropShape.Sphere => MeshShape.Sphere,
            PropShape.Cylinder => MeshShape.Cylinder,
            PropShape.Cone => MeshShape.Cone,
            _ => MeshShape.Wedge,
        }, Size),
    };
}
