using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"diamond": a pickup floating over the path, a trigger volume tagged "Diamond".</summary>
/// <remarks>Position is the diamond's centre (about 0.8 above the path looks right).</remarks>
public sealed record DiamondPiece : Piece
{
    public required Vector3 Position { get; init; }

    /// <summary>Spin about its own vertical axis in degrees per frame.</summary>
    public float Spin { get; init; } = 3f;

    public Rgba? Color { get; init; }

    public override void Check(PieceCheck check) => check.Finite("position", Position);

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position, Vector3.Zero);
        obj.Tag = Tags.Diamond;
        PieceLooks.Diamond(obj, new Vector3(0.55f, 0.8f, 0.55f), Color ?? new Rgba(64, 224, 255));
        PieceBodies.TriggerBox(obj, new Vector3(0.9f, 1f, 0.9f));
        obj.AddComponent<DiamondRotation>().rotateSpeed = Spin;
        context.Results.DiamondCount++;
    }
}
