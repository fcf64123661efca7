using System.Numerics;
using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Cameras;

/// <summary>A ball anchor: every frame its object moves to the ball's position.</summary>
/// <remarks>
/// It also turns by a small step each frame about its own axes, in degrees, taken from rotation components:
/// the x and z parts of its own rotation and the y part of the ball's.
/// </remarks>
public sealed class CameraFollowObject : Component
{
    /// <summary>The object to anchor to.</summary>
    public SceneObject Ball = null!;

    protected override void OnFrame()
    {
        Transform.Position = Ball.Transform.Position;
        Quaternion own = Transform.Rotation;
        Quaternion ball = Ball.Transform.Rotation;
        Transform.Rotate(new Vector3(own.X, ball.Y, own.Z));
    }
}
