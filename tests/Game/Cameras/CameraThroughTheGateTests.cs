using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Physics;
using Rollaway.Game.Cameras;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Cameras;

/// <summary>The follow camera on the real course of level 15, where the ball rolls under the lantern arch's crossbar.</summary>
public sealed class CameraThroughTheGateTests
{
    [Fact]
    public void Under_the_arch_the_follow_camera_pulls_in_without_a_jump_and_never_ends_a_frame_inside_a_solid()
    {
        using var rig = new GameplayRig(p => p.SetInt(PrefKeys.SelectedLevel, 14));
        var ball = rig.Runtime.FindWithTag(Tags.Player)!;
        RigidBody body = ball.GetComponent<RigidBody>()!;
        var camera = rig.Scene.CameraObject.Transform;
        rig.Runtime.Input.SetAxis(InputState.Vertical, 1f);
        Vector3 last = camera.Position;
        float largest = 0f, nearest = float.PositiveInfinity;
        for (int frame = 0; frame < 400 && ball.Transform.Position.Z < 24f; frame++)
        {
            rig.Host.StepFrames(1);
            Vector3 at = camera.Position;
            // A sphere nearly the camera's room, set down where the camera is, touches no fixed solid
            bool inside = rig.Runtime.Physics.SphereCast(at, at + new Vector3(0f, 1e-3f, 0f), CameraClearance.Radius * 0.9f, out LineCastHit hit, body, fixedOnly: true)
                && hit.Distance <= 0f;
            Assert.False(inside, $"frame {frame}: the camera at {at} is inside {hit.Collider?.SceneObject.Name}");
            largest = MathF.Max(largest, Vector3.Distance(at, last));
            nearest = MathF.Min(nearest, Vector3.Distance(at, ball.Transform.Position));
            last = at;
        }
        Assert.True(ball.Transform.Position.Z >= 24f, $"the ball only reached {ball.Transform.Position}");
        // The bar did pull the camera in (it follows 9 m behind and 6 m up), over several frames rather than in one
        Assert.True(nearest < 6f, $"the camera came no nearer than {nearest} m");
        Assert.True(largest < 2f, $"the camera moved {largest} m in one frame");
    }
}
