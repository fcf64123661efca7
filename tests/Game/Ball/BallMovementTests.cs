/*
 * Tests how BallMovement turns the stick and the camera's direction into pushes on the ball, when
 * it plays the rolling sound, and what reSpawn resets. A test builds a BallRig, steers it or sets
 * the body's velocity, runs frames and reads the velocity, sound or transforms. The rig has no
 * gravity and no drag by default, so a change of speed comes from the push alone.
 */
using System.Numerics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Xunit;

namespace Rollaway.Tests.Game.Ball;

public sealed class BallMovementTests
{
    /// <summary>
    /// How long a push lasts in the direction cases; both pushes compared there use it, so only the
    /// ratio of their speeds matters.
    /// </summary>
    private const float Seconds = 0.5f;

    /// <summary>
    /// Builds a new rig for each call, so the ball starts from rest and the result is the push
    /// alone.
    /// </summary>
    private static Vector3 Push(float h, float v, Vector3 cameraEuler = default)
    {
        using var rig = new BallRig(cameraEuler: cameraEuler);
        return rig.VelocityAfter(h, v, Seconds);
    }

    /// <summary>
    /// The stick's length is capped at 1, so (1, 1), about 1.414 long, pushes no harder than (0,
    /// 1), while (0.5, 0) gives half. A yaw of 90 turns stick forward into +x and stick right into
    /// -z. Pitch must not count: projecting the view onto the ground without normalising would
    /// halve the push at 60 degrees.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float> Pushes => new()
    {
        // case, joystick h and v, camera pitch and yaw, expected world direction (x, z) and share of a full push
        { "straight ahead", 0f, 1f, 0f, 0f, 0f, 1f, 1f },
        { "full diagonal", 1f, 1f, 0f, 0f, 0.7071f, 0.7071f, 1f },
        { "half right", 0.5f, 0f, 0f, 0f, 1f, 0f, 0.5f },
        { "camera yawed 90", 0f, 1f, 0f, 90f, 1f, 0f, 1f },
        { "camera yawed 90, stick right", 1f, 0f, 0f, 90f, 0f, -1f, 1f },
        { "camera looking down 60", 0f, 1f, 60f, 0f, 0f, 1f, 1f },
        { "camera down 60 and yawed -90", 0f, 0.5f, 60f, -90f, -1f, 0f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void The_push_follows_the_cameras_yaw_and_the_sticks_deflection_capped_at_one(
        string name, float h, float v, float pitch, float yaw, float dirX, float dirZ, float share)
    {
        _ = name;
        Vector3 full = Push(0f, 1f);
        Vector3 got = Push(h, v, new Vector3(pitch, yaw, 0f));
        // If the ball did not move at all, both lengths would be zero and the share check would
        // pass, so a real speed is required first.
        Assert.True(full.Length() > 1f);
        Assert.Equal(0f, got.Y, 3);
        Assert.Equal(share * full.Length(), got.Length(), 2);
        Vector3 dir = Vector3.Normalize(got);
        Assert.Equal(dirX, dir.X, 2);
        Assert.Equal(dirZ, dir.Z, 2);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_ball_gathers_the_same_speed_at_any_frame_rate(float frameTime)
    {
        using var reference = new BallRig(frameTime: 0.02f);
        using var rig = new BallRig(frameTime: frameTime);
        float expected = reference.VelocityAfter(0f, 1f, 1f).Length();
        // The tolerance is 4 % because a frame time need not divide evenly into physics steps, so
        // a run may hold a step or so more or less than the reference.
        Assert.Equal(expected, rig.VelocityAfter(0f, 1f, 1f).Length(), expected * 0.04f);
    }

    [Fact]
    public void A_long_frame_gives_no_jolt()
    {
        using var rig = new BallRig(frameTime: 1f / 60f);
        rig.Steer(0f, 1f);
        // One 0.25 s stall is followed by a normal frame. Applying the push for the whole stall,
        // 10 N on 1 kg, would give 2.5 m/s, far above the limit.
        rig.Host.Runtime.Step(0.25f);
        rig.Host.Runtime.Step(1f / 60f);
        // Two steps' worth at most: 10 N on 1 kg for 0.04 s, plus what the stall's own steps gathered
        Assert.True(rig.Body.Velocity.Length() < 0.45f, $"jolted to {rig.Body.Velocity.Length()} m/s");
    }

    [Fact]
    public void Holding_the_stick_while_paused_stores_no_push_for_the_resume()
    {
        using var rig = new BallRig();
        rig.Steer(0f, 1f);
        rig.Host.Runtime.Clock.TimeScale = 0f;
        rig.Host.RunSeconds(3f);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        rig.Host.Runtime.Clock.TimeScale = 1f;
        // The stick is released before any frame runs at normal speed, so movement after this
        // could only come from a push saved up during the pause.
        rig.Steer(0f, 0f);
        rig.Host.RunSeconds(0.2f);
        Assert.True(rig.Body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void The_rolling_sound_starts_and_stops_once_per_crossing_of_speed_five()
    {
        using var rig = new BallRig();
        var rolling = rig.Sounds.Ball_Rolling;
        // The limit is strict: exactly 5 is silent, from below and from above. Going from 5.1 to 7
        // and 9 must not start the sound again, so the count stays at 1 until the speed has
        // dropped and risen once more.
        var timeline = new (float Speed, bool Playing, int Starts)[]
        {
            (4.9f, false, 0), (5f, false, 0), (5.1f, true, 1), (7f, true, 1), (9f, true, 1),
            (5f, false, 1), (3f, false, 1), (6f, true, 2), (4f, false, 2),
        };
        foreach (var (speed, playing, starts) in timeline)
        {
            // The speed is set directly and the stick is untouched, so it holds its value through
            // the frame.
            rig.Body.Velocity = new Vector3(0f, 0f, speed);
            rig.Host.StepFrames(1);
            Assert.Equal(playing, rolling.IsPlaying);
            Assert.Equal(starts, rolling.StartCount);
            Assert.Equal(playing, rig.Movement.onetimeplay);
        }
    }

    [Fact]
    public void Respawn_leaves_the_ball_still_at_the_respawn_point_and_the_camera_at_the_camera_point()
    {
        using var rig = new BallRig();
        var runtime = rig.Host.Runtime;
        var point = runtime.CreateObject("Checkpoint respawn");
        // The two points differ in position and rotation, so swapping them in reSpawn would show.
        point.Transform.Position = new Vector3(12f, 3f, 40f);
        point.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var cameraPoint = runtime.CreateObject("Camera respawn");
        cameraPoint.Transform.Position = new Vector3(0f, 6f, -9f);
        cameraPoint.Transform.EulerAngles = new Vector3(25f, 0f, 0f);
        rig.Movement.respwanPos = point.Transform;
        rig.Movement.reSpawnCameraPos = cameraPoint.Transform;
        // Gives the ball speed, and the spin is set below, so the zero checks after the respawn
        // mean something.
        rig.Steer(1f, 0f);
        rig.Host.RunSeconds(0.5f);
        rig.Body.AngularVelocity = new Vector3(3f, 0f, 0f);
        bool routineEnded = false;
        // The routine would set its flag after 0.2 s; the 0.5 s run at the end gives it ample time
        // if it survived.
        rig.Movement.StartRoutine(LongWait(() => routineEnded = true));

        rig.Movement.reSpawn();

        Assert.True(rig.BallObject.ActiveSelf);
        Assert.True(rig.Camera.ActiveSelf);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
        AssertNear(point.Transform.Position, rig.BallObject.Transform.Position);
        AssertNear(point.Transform.EulerAngles, rig.BallObject.Transform.EulerAngles);
        AssertNear(cameraPoint.Transform.Position, rig.Camera.Transform.Position);
        AssertNear(cameraPoint.Transform.EulerAngles, rig.Camera.Transform.EulerAngles);

        // The routine on the ball ended with the deactivation; the ball stays put once the stick is let go
        rig.Steer(0f, 0f);
        // With the stick released, a ball that drifts here would still be carrying speed from
        // before the respawn.
        rig.Host.RunSeconds(0.5f);
        Assert.False(routineEnded);
        AssertNear(point.Transform.Position, rig.BallObject.Transform.Position);
    }

    private static IEnumerator<Wait> LongWait(Action after)
    {
        yield return Wait.Seconds(0.2f);
        after();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Allows for float rounding in the transforms; the same limit serves positions and angles
        // in degrees.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
