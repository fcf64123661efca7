using System.Numerics;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Scenes.Gameplay;

public sealed partial class GameplayScene
{
    /// <summary>Ball radius in metres.</summary>
    public const float BallRadius = BallModels.Radius;

    /// <summary>Ball mass in kilograms.</summary>
    public const float BallMass = 1f;

    /// <summary>Push per unit of joystick deflection, in newtons.</summary>
    public const float BallMoveSpeed = 17f;

    /// <summary>Linear drag of the ball per second: it keeps the top speed near 8 m/s and lets the ball settle when released.</summary>
    public const float BallDrag = 2f;

    /// <summary>Highest spin of the ball, radians per second.</summary>
    public const float BallMaxSpin = 25f;

    /// <summary>Grip of the ball's surface; enough to roll without slipping under the full push.</summary>
    public const float BallFriction = 0.8f;

    /// <summary>Push of a cannon hit along the ball's up direction.</summary>
    public const float BallCannonForce = 400f;

    /// <summary>The ball models in shop index order; all inactive until the level-start placement shows the chosen one.</summary>
    public SceneObject[] Balls { get; private set; } = Array.Empty<SceneObject>();

    /// <summary>The object the balls live under (the ball's normal parent).</summary>
    public SceneObject BallHolder { get; private set; } = null!;

    /// <summary>The broken-ball template created where a blade cuts the ball.</summary>
    public SceneObject BrokenBall { get; private set; } = null!;

    /// <summary>The in-level ball selector.</summary>
    public BallSelectionIngame BallSelection { get; private set; } = null!;

    private void BuildBalls()
    {
        BrokenBall = BuildBrokenBall();
        BallHolder = _runtime.CreateObject("Balls");
        Balls = new SceneObject[BallModels.Count];
        for (int i = 0; i < BallModels.Count; i++) Balls[i] = BuildBall(i);

        var selector = _runtime.CreateObject("Ball Selection");
        BallSelection = selector.AddComponent<BallSelectionIngame>();
        BallSelection.Balls = Balls;
    }

    private SceneObject BuildBall(int index)
    {
        var ball = _runtime.CreateObject($"Ball {index} {BallModels.NameOf(index)}", BallHolder);
        // The models stay off until the placement shows the chosen one, so only its controller registers
        ball.SetActive(false);
        ball.Tag = Tags.Player;

        var body = ball.AddComponent<RigidBody>();
        body.Mass = BallMass;
        body.AngularDrag = 0.4f;
        var collider = ball.AddComponent<SphereCollider>();
        collider.Radius = BallRadius;
        collider.Material = new PhysicsMaterial(BallFriction, 0.05f);

        var look = ball.AddComponent<MeshRenderer>();
        look.Set(BallModels.MeshOf(index), BallModels.MaterialOf(index), castShadow: true);

        var movement = ball.AddComponent<BallMovement>();
        movement.moveSpeed = BallMoveSpeed;
        movement.drag = BallDrag;
        movement.terminalRotationSpeed = BallMaxSpin;
        movement.ballForce = BallCannonForce;
        movement.DestoryableObject = BrokenBall;
        return ball;
    }

    private SceneObject BuildBrokenBall()
    {
        var template = _runtime.CreateTemplate("Broken Ball");
        template.Tag = Tags.BladeDisabler;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var shard = _runtime.CreateObject($"Shard {i}", template);
            shard.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.25f, 0.1f * (i % 2), MathF.Sin(a) * 0.25f);
            shard.AddComponent<MeshRenderer>().Set(new Mesh(MeshShape.Sphere, new Vector3(0.42f, 0.3f, 0.36f)), Material.Solid(Rgba.Hex("#eceff1")));
            var body = shard.AddComponent<RigidBody>();
            body.Mass = 0.15f;
            shard.AddComponent<SphereCollider>().Radius = 0.16f;
        }
        return template;
    }
}
