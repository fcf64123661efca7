using System.Numerics;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;

namespace Rollaway.App;

/// <summary>Keeps the view behind and above the ball, following the ball's drawn (interpolated) pose so it never judders.</summary>
public sealed class DemoFollowView : Component
{
    /// <summary>Where the view sits relative to the ball.</summary>
    public static readonly Vector3 Offset = new(0f, 4.2f, -7.5f);

    public RigidBody? Target { get; set; }

    protected override void OnAfterFrame()
    {
        if (Target is null || !Target.Exists) return;
        Target.GetDrawPose(Clock.PhysicsAlpha, out Vector3 ball, out _);
        Vector3 wanted = ball + Offset;
        float k = 1f - MathF.Exp(-6f * Clock.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(ball + new Vector3(0f, 0.6f, 0f));
    }
}
