using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Platform;

namespace Rollaway.Game.Cameras;

/// <summary>
/// A chase camera: every physics step it sits on its line of sight to the ball, at a fixed distance from it and half
/// that distance above it, looking at the ball.
/// </summary>
public sealed class CamMove1 : Component
{
    [ThreadStatic]
    public static CamMove1? instance;

    /// <summary>The chased ball, found by its tag before the first frame.</summary>
    public Transform Player = null!;

    /// <summary>Distance from the ball along the line of sight.</summary>
    public float distanceFromObject = 3f;

    /// <summary>From the camera to the ball, recomputed every physics step.</summary>
    public Vector3 lookOnObject;

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
        Player = Runtime.FindWithTag(Tags.Player)!.Transform;
    }

    protected override void OnPhysicsStep()
    {
        Vector3 p = Player.Position;
        lookOnObject = p - Transform.Position;
        float length = lookOnObject.Length();
        Vector3 unit = length > 1e-5f ? lookOnObject / length : Vector3.Zero;
        Vector3 goal = p - distanceFromObject * unit;
        goal.Y = p.Y + 0.5f * distanceFromObject;
        Transform.Position = goal;
        Transform.LookAt(p, Vector3.UnitY);
    }
}
