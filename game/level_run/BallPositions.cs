using Rollaway.Engine.Scenes;

namespace Rollaway.Game.LevelRun;

/// <summary>Moves the first ball model of its list to the second of its positions before the first frame.</summary>
public sealed class BallPositions : Component
{
    [ThreadStatic]
    public static BallPositions? instance;

    /// <summary>Ball models; entry 0 is moved.</summary>
    public SceneObject[] Balls = Array.Empty<SceneObject>();

    /// <summary>Positions; entry 1 is the destination.</summary>
    public Transform[] ballPos = Array.Empty<Transform>();

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        Balls[0].Transform.Position = ballPos[1].Position;
    }
}
