using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Game.Audio;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// The player's ball: turns the joystick, seen from the main camera, into a push along the ground, starts and stops
/// the rolling sound by speed, and puts the ball and camera back on a respawn.
/// </summary>
/// <remarks>
/// The push of a frame is weighted by the frame's share of a physics step (its scaled frame time over the step
/// length, at most <see cref="MaxStepShare"/>), so the ball accelerates the same at any frame rate from 25 frames a
/// second up and gathers no push while the game is paused. At 50 frames a second this is exactly one push of
/// <see cref="moveSpeed"/> per step.
/// </remarks>
public sealed class BallMovement : Component
{
    /// <summary>Speed above which the ball is heard rolling (the same limit starts and stops the sound).</summary>
    public const float RollingSoundSpeed = 5f;

    /// <summary>Most physics steps' worth of push one frame can give.</summary>
    public const float MaxStepShare = 2f;

    /// <summary>The ball controller of the running level.</summary>
    [ThreadStatic]
    public static BallMovement? instance;

    /// <summary>Force per unit of joystick deflection.</summary>
    public float moveSpeed = 5f;

    /// <summary>Linear drag given to the rigid body before the first frame.</summary>
    public float drag = 0.5f;

    /// <summary>Highest spin given to the rigid body before the first frame, radians per second.</summary>
    public float terminalRotationSpeed = 25f;

    /// <summary>The main camera's transform: the steering reference.</summary>
    public Transform camTransform = null!;

    /// <summary>The ball's own rigid body; other components stop the ball through it.</summary>
    public RigidBody controller = null!;

    /// <summary>Where the ball comes back on a respawn (position and Euler angles).</summary>
    public Transform respwanPos = null!;

    /// <summary>Where the follow camera is put on a respawn (position and Euler angles).</summary>
    public Transform reSpawnCameraPos = null!;

    private Vector3 rotatedDir;

    /// <summary>The broken ball that the blade handler creates where the ball was cut.</summary>
    public SceneObject DestoryableObject = null!;

    /// <summary>Strength of the cannon-hit push.</summary>
    public float ballForce;

    /// <summary>The follow camera's object, moved on a respawn.</summary>
    public SceneObject mycam = null!;

    /// <summary>True while the rolling sound has been started and not yet stopped.</summary>
    public bool onetimeplay;

    private Vector3 dir;

    protected override void OnCreated()
    {
        if (!IsAlive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        controller = GetComponent<RigidBody>()!;
        controller.MaxAngularVelocity = terminalRotationSpeed;
        controller.Drag = drag;
        camTransform = Runtime.MainCamera!.Transform;
    }

    protected override void OnFrame()
    {
        dir = Vector3.Zero;
        dir.X = Runtime.Input.GetAxis(InputState.Horizontal);
        dir.Z = Runtime.Input.GetAxis(InputState.Vertical);
        float m = dir.Length();
        // A diagonal full deflection is not faster than a straight one
        if (m > 1f) dir /= m;

        rotatedDir = camTransform.TransformDirection(dir);
        rotatedDir.Y = 0f;
        float flat = rotatedDir.Length();
        rotatedDir = flat > 1e-6f ? rotatedDir / flat * dir.Length() : Vector3.Zero;

        // A hitch counts as at most two steps, so a long frame gives no jolt
        float share = Clock.FixedDeltaTime > 0f ? MathF.Min(Clock.DeltaTime / Clock.FixedDeltaTime, MaxStepShare) : 0f;
        controller.AddForce(rotatedDir * moveSpeed * share);

        float v = controller.Velocity.Length();
        if (v > RollingSoundSpeed && !onetimeplay)
        {
            AudioManager_Gameplay.instance!.onpointerDown();
            onetimeplay = true;
            return;
        }
        if (v <= RollingSoundSpeed && onetimeplay)
        {
            AudioManager_Gameplay.instance!.Ball_Rolling.Stop();
            onetimeplay = false;
        }
    }

    /// <summary>Puts the ball, motionless, at the respawn point and the camera at the camera respawn point.</summary>
    /// <remarks>Deactivating the ball ends every timed routine on it; re-activating the camera rebuilds its offset.</remarks>
    public void reSpawn()
    {
        SceneObject.SetActive(false);
        controller.Velocity = Vector3.Zero;
        controller.AngularVelocity = Vector3.Zero;
        controller.Sleep();
        mycam.SetActive(false);
        Transform.Position = respwanPos.Position;
        Transform.EulerAngles = respwanPos.EulerAngles;
        mycam.Transform.Position = reSpawnCameraPos.Position;
        mycam.Transform.EulerAngles = reSpawnCameraPos.EulerAngles;
        mycam.SetActive(true);
        SceneObject.SetActive(true);
    }

    /// <summary>Stops the ball, waits half a second, then puts it at the respawn point; the ball stays active.</summary>
    public IEnumerator<Wait> WaterRespawnDelay()
    {
        controller.Velocity = Vector3.Zero;
        controller.AngularVelocity = Vector3.Zero;
        controller.Sleep();
        yield return Wait.Seconds(0.5f);
        mycam.SetActive(false);
        Transform.Position = respwanPos.Position;
        Transform.EulerAngles = respwanPos.EulerAngles;
        mycam.SetActive(true);
    }

    /// <summary>Pushes the ball along its own up direction by <see cref="ballForce"/>, then waits 2 s of real time.</summary>
    public IEnumerator<Wait> CannonHit()
    {
        controller.AddForce(Transform.Up * ballForce);
        yield return Wait.RealSeconds(2f);
    }
}
