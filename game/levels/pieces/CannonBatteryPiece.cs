using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Obstacles;
using Rollaway.Game.Platform;
using Rollaway.Game.Levels;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"cannonBattery": cannons beside the path and the cannon zone that starts them firing.</summary>
/// <remarks>
/// <para>"zoneTag" is "CannonEnabler" or "Cannon Enabler 1"; "owner" says whose cannon slots the cannons fill:
/// "ball" (the ball's trigger handler, slots 1-3 for a "CannonEnabler" zone and 4-7 for a "Cannon Enabler 1" zone)
/// or "fireEnabler" (slots 1-4, started by a "Cannon Enabler 1" zone). A cannon can name its own "owner", so one
/// "Cannon Enabler 1" zone can fire the ball's four cannons and a fire enabler's four.</para>
/// <para>A zone starts every volley of its set, so a battery fills the whole set: slots 1-3 of the ball for a
/// "CannonEnabler" zone, 4-7 for a "Cannon Enabler 1" zone, 1-4 of a fire enabler.</para>
/// <para>Each cannon is a wooden carriage with an iron barrel. Its firing clip recoils the barrel and sends a shot
/// (tagged "Hit", a kinematic sphere that knocks the ball) "range" metres along the cannon's +z at ball height; the
/// spent shot shrinks and goes back to the barrel under the path.</para>
/// </remarks>
public sealed record CannonBatteryPiece : Piece
{
    public const string OwnerBall = "ball";
    public const string OwnerFireEnabler = "fireEnabler";

    /// <summary>Seconds of one firing clip; a volley switches its animator off after 1.5 s.</summary>
    public const float ClipLength = 1.45f;

    public const float ShotRadius = 0.42f;

    /// <summary>Height of the shot's centre over the cannon's feet while it sweeps the lane.</summary>
    public const float ShotHeight = 0.55f;

    private static readonly Vector3 BarrelRest = new(0f, 0.95f, 0.05f);
    private static readonly Vector3 ShotRest = new(0f, 0.95f, 0.25f);
    private static readonly Vector3 MuzzlePoint = new(0f, 0.95f, 1.1f);

    public required string ZoneTag { get; init; }

    public required Volume Zone { get; init; }

    public string Owner { get; init; } = OwnerBall;

    public required IReadOnlyList<CannonSpec> Cannons { get; init; }

    public override void Check(PieceCheck check)
    {
        check.OneOf("zoneTag", ZoneTag, new[] { Tags.CannonEnabler, Tags.CannonEnabler1 });
        check.OneOf("owner", Owner, new[] { OwnerBall, OwnerFireEnabler });
        check.Finite("zone.position", Zone.Position);
        check.Positive("zone.size", Zone.Size);
        if (Cannons.Count == 0) check.Fail("cannons", "needs at least one cannon");
        var seen = new HashSet<(string, int)>();
        for (int i = 0; i < Cannons.Count; i++)
        {
            CannonSpec c = Cannons[i];
            string owner = OwnerOf(c);
            check.Finite($"cannons[{i}].position", c.Position);
            check.Range($"cannons[{i}].range", c.Range, 2f, 30f);
            if (c.Owner is not null) check.OneOf($"cannons[{i}].owner", c.Owner, new[] { OwnerBall, OwnerFireEnabler });
            if (owner == OwnerFireEnabler && ZoneTag != Tags.CannonEnabler1)
                check.Fail($"cannons[{i}].owner", "a fire enabler only fires from a \"Cannon Enabler 1\" zone");
            (int min, int max) = SlotRange(owner);
            if (c.Slot < min || c.Slot > max)
                check.Fail($"cannons[{i}].slot", $"must lie within {min} to {max} for a {ZoneTag} zone owned by \"{owner}\" (got {c.Slot})");
            else if (!seen.Add((owner, c.Slot)))
                check.Fail($"cannons[{i}].slot", $"slot {c.Slot} is taken by another cannon of this battery");
        }
        foreach (string owner in Cannons.Select(OwnerOf).Distinct())
        {
            (int min, int max) = SlotRange(owner);
            var missing = Enumerable.Range(min, max - min + 1).Where(s => !seen.Contains((owner, s))).ToArray();
            if (missing.Length > 0)
                check.Fail("cannons", $"the zone fires every slot {min} to {max} of \"{owner}\": slot {string.Join(", ", missing)} has no cannon");
        }
    }

    /// <summary>The owner whose slot a cannon fills.</summary>
    public string OwnerOf(CannonSpec cannon) => cannon.Owner ?? Owner;

    private (int Min, int Max) SlotRange(string owner)
    {
        if (owner == OwnerFireEnabler) return (1, 4);
        return ZoneTag == Tags.CannonEnabler ? (1, 3) : (4, 7);
    }

    public override void Build(PieceContext context)
    {
        var zone = context.Create(this, Zone.Position, Vector3.Zero);
        zone.Tag = ZoneTag;
        PieceBodies.TriggerBox(zone, Zone.Size);
        foreach (CannonSpec entry in Cannons)
        {
            string owner = OwnerOf(entry);
            var cannon = context.CreateNamed($"Cannon {owner} {entry.Slot}", entry.Position, new Vector3(0, entry.Rotation, 0));
            var wood = new Rgba(122, 74, 40);
            var iron = new Rgba(44, 46, 54);
            var brass = new Rgba(214, 168, 62);

            var stand = context.Runtime.CreateObject("Stand", cannon);
            stand.Transform.LocalPosition = new Vector3(0, 0.35f, -0.1f);
            PieceLooks.Box(stand, new Vector3(1.1f, 0.5f, 1.5f), wood, SurfacePattern.Stripes, new Rgba(98, 58, 30));
            PieceBodies.SolidBox(stand, new Vector3(1.1f, 0.7f, 1.5f), new Vector3(0, 0.1f, 0));
            foreach (float side in new[] { -1f, 1f })
            {
                foreach (float along in new[] { -0.45f, 0.35f })
                {
                    var wheel = context.Runtime.CreateObject("Wheel", cannon);
                    wheel.Transform.LocalPosition = new Vector3(side * 0.62f, 0.32f, along);
                    wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
                    PieceLooks.Cylinder(wheel, new Vector3(0.64f, 0.14f, 0.64f), new Rgba(86, 52, 28), SurfacePattern.Dots, brass);
                }
            }

            // The barrel lies along the cannon's +z; its recoil is the clip's
            var barrel = context.Runtime.CreateObject("Barrel", cannon);
            barrel.Transform.LocalPosition = BarrelRest;
            var tube = context.Runtime.CreateObject("Tube", barrel);
            tube.Transform.LocalPosition = new Vector3(0, 0, 0.15f);
            tube.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            PieceLooks.Cylinder(tube, new Vector3(0.62f, 1.7f, 0.62f), iron, SurfacePattern.Plain, iron);
            var rim = context.Runtime.CreateObject("Rim", barrel);
            rim.Transform.LocalPosition = new Vector3(0, 0, 0.95f);
            rim.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            PieceLooks.Cylinder(rim, new Vector3(0.8f, 0.16f, 0.8f), brass, SurfacePattern.Plain, brass);
            var breech = context.Runtime.CreateObject("Breech", barrel);
            breech.Transform.LocalPosition = new Vector3(0, 0, -0.72f);
            PieceLooks.Sphere(breech, new Vector3(0.66f), iron, SurfacePattern.Plain, iron);

            var shot = context.Runtime.CreateObject("Shot", cannon);
            shot.Tag = Tags.Hit;
            shot.Transform.LocalPosition = ShotRest;
            PieceBodies.KinematicSphere(shot, ShotRadius);
            var shotLook = context.Runtime.CreateObject("Look", shot);
            shotLook.Transform.LocalScale = Vector3.Zero;
            PieceLooks.Sphere(shotLook, new Vector3(ShotRadius * 2f), new Rgba(30, 30, 36), SurfacePattern.Plain, new Rgba(30, 30, 36));

            var muzzle = context.Runtime.CreateObject("Muzzle", cannon);
            muzzle.Transform.LocalPosition = MuzzlePoint;
            PieceEffects.Cannon(cannon, muzzle);
            Animator animator = cannon.GetComponent<Animator>()!;
            animator.Clip = FiringClip(entry.Range);
            animator.UseUnscaledTime = true;
            shot.AddComponent<CannonBall>().CannonAnimator = animator;
            context.Results.Cannons.Add(new CannonSlot(owner, entry.Slot, cannon, muzzle, zone));
        }
    }

    /// <summary>Recoil, then a shot that leaves the muzzle at the volley's flash and sweeps <paramref name="range"/> metres.</summary>
    internal static AnimationClip FiringClip(float range)
    {
        var lane = new Vector3(0f, ShotHeight, range);
        var buried = new Vector3(0f, -4f, range);
        var under = new Vector3(0f, -4f, ShotRest.Z);
        var kick = BarrelRest - new Vector3(0f, 0f, 0.45f);
        return new AnimationClip("Fire", ClipLength)
            .Position("Barrel", (0f, BarrelRest), (0.1f, BarrelRest), (0.16f, kick), (0.7f, BarrelRest))
            .Linear("Shot", AnimatedProperty.Position,
                (0f, ShotRest), (0.1f, MuzzlePoint), (0.3f, new Vector3(0f, ShotHeight, MuzzlePoint.Z + (range - MuzzlePoint.Z) * 0.22f)),
                (0.95f, lane), (1.0f, lane), (1.1f, buried), (1.35f, under), (1.42f, ShotRest))
            .Linear("Shot/Look", AnimatedProperty.Scale,
                (0f, Vector3.Zero), (0.09f, Vector3.Zero), (0.12f, Vector3.One), (0.95f, Vector3.One), (1.02f, Vector3.Zero));
    }
}
