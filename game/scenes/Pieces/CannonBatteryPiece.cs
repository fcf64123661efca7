/*
 * Turns one battery description into scene objects: a tagged trigger zone and, for each cannon
 * spec, a stand, a barrel and a muzzle under a common parent. Check tests the description and gets
 * the permitted slot numbers from SlotRange, while Build does no checking of its own. Build hands
 * the cannons on through context.Results.Cannons, where each entry joins owner, slot, cannon,
 * muzzle and zone.
 */
using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Levels;

namespace Rollaway.Game.Scenes.Pieces;

/// <summary>"cannonBattery": cannons beside the path and the cannon zone that starts them firing.</summary>
/// <remarks>
/// "zoneTag" is "CannonEnabler" or "Cannon Enabler 1"; "owner" says whose cannon slots the cannons fill:
/// "ball" (the ball's trigger handler, slots 1-3 for a "CannonEnabler" zone and 4-7 for a "Cannon Enabler 1" zone)
/// or "fireEnabler" (slots 1-4, started by a "Cannon Enabler 1" zone).
/// </remarks>
public sealed record CannonBatteryPiece : Piece
{
    public const string OwnerBall = "ball";
    public const string OwnerFireEnabler = "fireEnabler";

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
        var seen = new HashSet<int>();
        for (int i = 0; i < Cannons.Count; i++)
        {
            CannonSpec c = Cannons[i];
            check.Finite($"cannons[{i}].position", c.Position);
            (int min, int max) = SlotRange();
            // A slot outside the range never enters the seen set, so two cannons both set to 9
            // give two range failures and no duplicate failure.
            if (c.Slot < min || c.Slot > max)
                check.Fail($"cannons[{i}].slot", $"must lie within {min} to {max} for a {ZoneTag} zone owned by \"{Owner}\" (got {c.Slot})");
            else if (!seen.Add(c.Slot))
                check.Fail($"cannons[{i}].slot", $"slot {c.Slot} is taken by another cannon of this battery");
        }
    }

    private (int Min, int Max) SlotRange()
    {
        // The owner is tested first, so the zone tag affects the range only for other owners: slot
        // 4 passes for "fireEnabler", but for "ball" it needs the second zone tag.
        if (Owner == OwnerFireEnabler) return (1, 4);
        return ZoneTag == Tags.CannonEnabler ? (1, 3) : (4, 7);
    }

    public override void Build(PieceContext context)
    {
        var zone = context.Create(this, Zone.Position, Vector3.Zero);
        zone.Tag = ZoneTag;
        PieceBodies.TriggerBox(zone, Zone.Size);
        foreach (CannonSpec spec in Cannons)
        {
            // The yaw sits on the parent, so stand, barrel and muzzle turn together and their
            // local offsets hold for any rotation.
            var cannon = context.CreateNamed($"Cannon {Owner} {spec.Slot}", spec.Position, new Vector3(0, spec.Rotation, 0));
            var stand = context.Runtime.CreateObject("Stand", cannon);
            // Half the stand's 0.7 height, which puts its base level with the spec's position;
            // change both together.
            stand.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
            PieceLooks.Box(stand, new Vector3(1.2f, 0.7f, 1.4f), new Rgba(120, 82, 48), SurfacePattern.Plain, new Rgba(120, 82, 48));
            PieceBodies.SolidBox(stand, new Vector3(1.2f, 0.7f, 1.4f));
            var barrel = context.Runtime.CreateObject("Barrel", cannon);
            barrel.Transform.LocalPosition = new Vector3(0, 1f, 0.3f);
            barrel.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
            PieceLooks.Cylinder(barrel, new Vector3(0.6f, 1.8f, 0.6f), new Rgba(40, 40, 46), SurfacePattern.Plain, new Rgba(40, 40, 46));
            var muzzle = context.Runtime.CreateObject("Muzzle", cannon);
            // This is the barrel's front end: half its 1.8 length, tipped 80 degrees from (1,
            // 0.3), reaches about y 1.16, z 1.19. Move it whenever the barrel changes, or the
            // flash leaves the tip.
            muzzle.Transform.LocalPosition = new Vector3(0, 1.15f, 1.2f);
            PieceEffects.Cannon(cannon, muzzle);
            // All cannons of the battery share the one zone object.
            context.Results.Cannons.Add(new CannonSlot(Owner, spec.Slot, cannon, muzzle, zone));
        }
    }
}
