using System.Numerics;
using System.Text.Json.Serialization;
using Rollaway.Engine.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"boat": the finish. A hull the ball rolls onto and, over it, the trigger volume tagged "Boat".</summary>
/// <remarks>
/// Position is the middle of the deck (where the ball rolls on); the hull reaches Size.y below it.
/// Rotation turns the boat about the vertical (a yaw of 0 points its bow along +z).
/// The "Boat" object's box collider is the finish volume; reaching it makes it solid.
/// </remarks>
public sealed record BoatPiece : Piece
{
    public required Vector3 Position { get; init; }

    public float Rotation { get; init; }

    public Vector3 Size { get; init; } = new(4f, 1.8f, 8f);

    public Rgba? Color { get; init; }

    public Rgba? Color2 { get; init; }

    [JsonIgnore]
    public override Bounds3? CourseBounds => Bounds3.OfBox(Position - new Vector3(0, Size.Y * 0.5f, 0), Size, new Vector3(0, Rotation, 0));

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("size", Size);
    }

    public override void Build(PieceContext context)
    {
        var boat = context.Create(this, Position, new Vector3(0, Rotation, 0));
        boat.Tag = Tags.Boat;
        // The finish volume: the hull up to just over the deck, 1.5 in from the stern and bow, so the ball
        // is aboard when it fires; made solid at the finish, it lifts a ball resting on the deck by only 0.1
        var finish = new Vector3(Size.X, Size.Y + 0.1f, MathF.Max(Size.Z - 3f, 1f));
        PieceBodies.TriggerBox(boat, finish, new Vector3(0, -Size.Y * 0.5f + 0.05f, 0));

        var hull = context.Runtime.CreateObject("Hull", boat);
        hull.Transform.LocalPosition = new Vector3(0, -Size.Y * 0.5f, 0);
        PieceLooks.Boat(hull, Size, Color ?? new Rgba(230, 57, 70), Color2 ?? new Rgba(250, 250, 250));
        PieceBodies.SolidBox(hull, Size);

        // A cabin and a flag toward the bow make the boat easy to see from afar and leave the stern open to roll aboard
        var cabin = context.Runtime.CreateObject("Cabin", boat);
        cabin.Transform.LocalPosition = new Vector3(0, 0.8f, Size.Z * 0.3f);
        PieceLooks.Box(cabin, new Vector3(Size.X * 0.6f, 1.6f, Size.Z * 0.25f), new Rgba(250, 250, 250), SurfacePattern.TwoTone, new Rgba(52, 120, 246));
        PieceBodies.SolidBox(cabin, new Vector3(Size.X * 0.6f, 1.6f, Size.Z * 0.25f));
        var mast = context.Runtime.CreateObject("Mast", boat);
        mast.Transform.LocalPosition = new Vector3(0, 2.6f, Size.Z * 0.3f);
        PieceLooks.Cylinder(mast, new Vector3(0.12f, 2.2f, 0.12f), new Rgba(70, 60, 50), SurfacePattern.Plain, new Rgba(70, 60, 50));
        var flag = context.Runtime.CreateObject("Flag", boat);
        flag.Transform.LocalPosition = new Vector3(0.45f, 3.3f, Size.Z * 0.3f);
        PieceLooks.Box(flag, new Vector3(0.9f, 0.55f, 0.05f), new Rgba(255, 200, 40), SurfacePattern.Checks, new Rgba(30, 30, 30));
        context.Results.Boat = boat;
    }
}
