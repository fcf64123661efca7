using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Levels;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Levels.Pieces;

/// <summary>"drum": an exploding drum standing on the path; its box collider is a trigger volume.</summary>
/// <remarks>
/// Position is the middle of the drum's base. The ball that touches it is blown up (one hit) and the drum is gone
/// after the respawn; its broken copy and its blast are built here.
/// </remarks>
public sealed record DrumPiece : Piece
{
    public required Vector3 Position { get; init; }

    public float Radius { get; init; } = 0.6f;

    public float Height { get; init; } = 1.3f;

    public override void Check(PieceCheck check)
    {
        check.Finite("position", Position);
        check.Positive("radius", Radius);
        check.Positive("height", Height);
    }

    public override void Build(PieceContext context)
    {
        var obj = context.Create(this, Position + new Vector3(0, Height * 0.5f, 0), Vector3.Zero);
        PieceLooks.Cylinder(obj, new Vector3(Radius * 2f, Height, Radius * 2f), new Rgba(220, 38, 38), SurfacePattern.Stripes, new Rgba(255, 204, 0));
        var lid = context.Runtime.CreateObject("Lid", obj);
        lid.Transform.LocalPosition = new Vector3(0, Height * 0.5f, 0);
        PieceLooks.Cylinder(lid, new Vector3(Radius * 2.1f, 0.08f, Radius * 2.1f), new Rgba(40, 40, 40), SurfacePattern.Plain, new Rgba(40, 40, 40));
        PieceBodies.TriggerBox(obj, new Vector3(Radius * 2f, Height, Radius * 2f));

        var drum = obj.AddComponent<Destruction>();
        drum.DestoryedObject = BrokenDrum(context, obj.Name);
        drum.explosion = Blast(context, obj);
        // The camera is wired by the scene once it exists
        context.Results.Drums.Add(obj);
    }

    /// <summary>The broken drum: staves and the lid that fly apart under physics, tagged "Finish" so the respawn clears them.</summary>
    private SceneObject BrokenDrum(PieceContext context, string name)
    {
        var template = context.Runtime.CreateTemplate(name + " broken");
        template.Tag = Tags.Finish;
        const int staves = 8;
        for (int i = 0; i < staves; i++)
        {
            float a = i * MathF.Tau / staves;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var stave = context.Runtime.CreateObject("Stave " + i, template);
            stave.Transform.LocalPosition = outward * Radius * 0.8f;
            stave.Transform.LocalEulerAngles = new Vector3(0f, -a * 180f / MathF.PI + 90f, 0f);
            var size = new Vector3(Radius * 0.7f, Height * 0.9f, 0.1f);
            PieceLooks.Box(stave, size, i % 2 == 0 ? new Rgba(220, 38, 38) : new Rgba(255, 204, 0), SurfacePattern.Plain, new Rgba(40, 40, 40));
            var body = stave.AddComponent<RigidBody>();
            body.Mass = 0.3f;
            // A copy hands this to the simulation when it joins: the staves burst outward and up
            body.Velocity = outward * 5.5f + new Vector3(0f, 5f + (i % 3), 0f);
            body.AngularVelocity = new Vector3(MathF.Sin(a) * 6f, 2f, MathF.Cos(a) * 6f);
            PieceBodies.SolidBox(stave, size);
        }
        var lid = context.Runtime.CreateObject("Lid", template);
        lid.Transform.LocalPosition = new Vector3(0, Height * 0.5f, 0);
        PieceLooks.Cylinder(lid, new Vector3(Radius * 2.1f, 0.08f, Radius * 2.1f), new Rgba(40, 40, 40), SurfacePattern.Plain, new Rgba(40, 40, 40));
        var lidBody = lid.AddComponent<RigidBody>();
        lidBody.Mass = 0.3f;
        lidBody.Velocity = new Vector3(0.6f, 9f, 0.3f);
        lidBody.AngularVelocity = new Vector3(7f, 0f, 4f);
        PieceBodies.SolidBox(lid, new Vector3(Radius * 2.1f, 0.08f, Radius * 2.1f));
        return template;
    }

    /// <summary>The blast: a fireball with smoke rolling up after it.</summary>
    private static ParticleSystem Blast(PieceContext context, SceneObject drum)
    {
        var blast = context.Runtime.CreateObject("Blast", drum.Transform.Parent!.SceneObject);
        blast.Transform.Position = drum.Transform.Position;
        var fire = blast.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Explosion);
        var smoke = context.Runtime.CreateObject("Smoke", blast);
        smoke.AddComponent<ParticleSystem>().ApplyPreset(GameEffects.Smoke);
        return fire;
    }
}
