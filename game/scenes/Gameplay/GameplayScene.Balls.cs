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
    public const float BallRadius = 0.5f;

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

    /// <summary>The looks of the fourteen balls: 0-9 the diamond balls of the shop, 10-13 the ad balls.</summary>
    public static readonly (string Name, Rgba Color, Rgba Second, Pattern Pattern)[] BallLooks =
    {
        ("Beach", Rgba.Hex("#ff8c1a"), Rgba.Hex("#ffffff"), Pattern.Stripes),
        ("Sky", Rgba.Hex("#1e88e5"), Rgba.Hex("#ffffff"), Pattern.Checks),
        ("Lime", Rgba.Hex("#43a047"), Rgba.Hex("#ffeb3b"), Pattern.Dots),
        ("Ruby", Rgba.Hex("#e53935"), Rgba.Hex("#212121"), Pattern.TwoTone),
        ("Grape", Rgba.Hex("#8e24aa"), Rgba.Hex("#f8bbd0"), Pattern.Stripes),
        ("Lagoon", Rgba.Hex("#00acc1"), Rgba.Hex("#e0f7fa"), Pattern.Dots),
        ("Bee", Rgba.Hex("#fdd835"), Rgba.Hex("#212121"), Pattern.Stripes),
        ("Candy", Rgba.Hex("#f06292"), Rgba.Hex("#ffffff"), Pattern.Checks),
        ("Navy", Rgba.Hex("#1a237e"), Rgba.Hex("#ffc107"), Pattern.TwoTone),
        ("Forest", Rgba.Hex("#2e7d32"), Rgba.Hex("#a5d6a7"), Pattern.Checks),
        ("Gold", Rgba.Hex("#ffc107"), Rgba.Hex("#fff59d"), Pattern.Dots),
        ("Silver", Rgba.Hex("#b0bec5"), Rgba.Hex("#263238"), Pattern.Stripes),
        ("Neon", Rgba.Hex("#d500f9"), Rgba.Hex("#00e5ff"), Pattern.TwoTone),
        ("Lava", Rgba.Hex("#212121"), Rgba.Hex("#ff6d00"), Pattern.Dots),
    };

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
        Balls = new SceneObject[BallLooks.Length];
        for (int i = 0; i < BallLooks.Length; i++) Balls[i] = BuildBall(i);

        var selector = _runtime.CreateObject("Ball Selection");
        BallSelection = selector.AddComponent<BallSelectionIngame>();
        BallSelection.Balls = Balls;
    }

    private SceneObject BuildBall(int index)
    {
        var ball = _runtime.CreateObject($"Ball {index} {BallLooks[index].Name}", BallHolder);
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
