using System.Numerics;
using System.Text.Json.Serialization;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"movingPlatform": a prop that shuttles between two end markers; with a platform tag the ball rides it.</summary>
/// <remarks>
/// Position is the prop's centre at level start, Size its box. The prop heads first for "marker1", whose trigger
/// volume is tagged "MoveBack", then for "marker2", tagged "MoveForward". With "tag" (one of the twelve
/// moving-platform tags) the prop carries a ride volume of that tag over its deck, "rideHeight" high, and the
/// prop object is the platform group the ball is parented to while riding; a level uses each tag at most once.
/// </remarks>
public sealed record MovingPlatformPiece : Piece
{
    public string? Tag { get; init; }

    public required Vector3 Position { get; init; }

    public required Vector3 Size { get; init; }

    public required Vector3 Marker1 { get; init; }

    public required Vector3 Marker2 { get; init; }

    public float Speed { get; init; } = 2f;

    public float RideHeight { get; init; } = 1.2f;

    public Vector3 MarkerSize { get; init; } = new(1f, 1f, 1f);

    public Rgba? Color { get; init; }

    public Rgba? Color2 { get; init; }

    [JsonIgnore]
    public override Bounds3? CourseBounds =>
        Bounds3.OfBox(Position, Size, Vector3.Zero)
            .Union(Bounds3.OfBox(Marker1, Size, Vector3.Zero))
            .Union(Bounds3.OfBox(Marker2, Size, Vector3.Zero));

    public override void Check(PieceCheck check)
    {
        if (Tag is not null) check.OneOf("tag", Tag, Tags.MovingPlatforms);
        check.Finite("position", Position);
        check.Positive("size", Size);
        check.Finite("marker1", Marker1);
        check.Finite("marker2", Marker2);
        check.Positive("speed", Speed);
        check.Positive("rideHeight", RideHeight);
        check.Positive("markerSize", MarkerSize);
        if (Vector3.Distance(Marker1, Marker2) < 0.5f) check.Fail("marker2", "must lie at least 0.5 away from marker1");
        if (Tag is not null && check.Level.Pieces.OfType<MovingPlatformPiece>().Count(p => p.Tag == Tag) > 1)
            check.Fail("tag", $"\"{Tag}\" is used by more than one moving platform of this level");
    }

    public override void Build(PieceContext context)
    {
        var prop = context.Create(this, Position, Vector3.Zero);
        PieceLooks.Box(prop, Size, Color ?? new Rgba(255, 159, 67), SurfacePattern.Checks, Color2 ?? new Rgba(255, 236, 200));
        PieceBodies.KinematicBox(prop, Size);
        if (Tag is not null)
        {
            var ride = context.Runtime.CreateObject("Ride Volume", prop);
            ride.Tag = Tag;
            ride.Transform.LocalPosition = new Vector3(0, Size.Y * 0.5f + RideHeight * 0.5f, 0);
            PieceBodies.TriggerBox(ride, new Vector3(Size.X, RideHeight, Size.Z));
            context.Results.PlatformGroups[Tag] = prop;
        }
        var m1 = context.CreateNamed(prop.Name + " marker 1", Marker1, Vector3.Zero);
        m1.Tag = Tags.MoveBack;
        PieceBodies.TriggerBox(m1, MarkerSize);
        PieceLooks.Beacon(m1, new Rgba(46, 204, 113));
        var m2 = context.CreateNamed(prop.Name + " marker 2", Marker2, Vector3.Zero);
        m2.Tag = Tags.MoveForward;
        PieceBodies.TriggerBox(m2, MarkerSize);
        PieceLooks.Beacon(m2, new Rgba(231, 76, 60));
        // The prop heads for marker 1 first, so marker 2 stays hidden until it turns
        m2.SetActive(false);
        var mover = prop.AddComponent<propMovement>();
        mover.proptrigger1 = m1.Transform;
        mover.proptrigger2 = m2.Transform;
        mover.moveSpeed = Speed;
    }
}
