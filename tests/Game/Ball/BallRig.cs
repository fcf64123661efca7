/*
 * Builds the smallest scene in which BallMovement can run: a tagged camera, the gameplay sounds, a
 * joystick and the ball. The constructor wires them together and steps one frame, so a test begins
 * with the components already running. Steer sets the input axes and VelocityAfter runs a timed
 * push through the host. Disposing the rig disposes the game host that owns the runtime.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine;
using Rollaway.Game.Audio;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Media;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;

namespace Rollaway.Tests.Game.Ball;

/// <summary>A ball floating without gravity, a camera and the sounds: pushes show as clean changes of velocity.</summary>
internal sealed class BallRig : IDisposable
{
    /// <summary>
    /// The defaults give 0.02 s frames, a level camera looking along +z and no drag, so the speed
    /// gained is proportional to the time pushed.
    /// </summary>
    public BallRig(float frameTime = 0.02f, Vector3 cameraEuler = default, float drag = 0f)
    {
        Game = new GameHost(frameTime);
        Runtime runtime = Host.Runtime;

        Camera = runtime.CreateObject("Main Camera");
        Camera.Tag = Tags.MainCamera;
        Camera.Transform.EulerAngles = cameraEuler;

        var soundObj = runtime.CreateObject("Sounds");
        Sounds = soundObj.AddComponent<AudioManager_Gameplay>();
        Sounds.Gameplay_BG = Source(soundObj, "Music");
        Sounds.Level_completeM = Source(soundObj, "Complete");
        Sounds.Level_FailedM = Source(soundObj, "Failed");
        Sounds.Coin_Pickup = Source(soundObj, "Coin");
        Sounds.Ball_Rolling = Source(soundObj, "Rolling");
        // Replaces the click clip that Source assigns. The sound loops so that it keeps playing
        // until BallMovement stops it.
        Sounds.Ball_Rolling.Clip = GameSounds.Rolling;
        Sounds.Ball_Rolling.Loop = true;
        Sounds.water_Splash = Source(soundObj, "Splash");
        Sounds.Drum_Explosion = Source(soundObj, "Drum");
        Sounds.bladeCutting = Source(soundObj, "Blade");
        Sounds.ballhit = Source(soundObj, "Hit");
        // This field takes the scene object that holds the source, unlike the others, which take
        // the source itself.
        Sounds.NormalButton_Sound = Source(soundObj, "Click").SceneObject;

        runtime.CreateObject("Joystick").AddComponent<AxisControl>();

        BallObject = runtime.CreateObject("Ball");
        BallObject.Tag = Tags.Player;
        Body = BallObject.AddComponent<RigidBody>();
        // There is no floor in the scene, so with gravity on the ball would fall and every
        // velocity would gain a downward part.
        Body.UseGravity = false;
        BallObject.AddComponent<SphereCollider>().Radius = 0.5f;
        Movement = BallObject.AddComponent<BallMovement>();
        // The settings are made after AddComponent but before the first frame is stepped below.
        Movement.moveSpeed = 10f;
        Movement.drag = drag;
        Movement.mycam = Camera;
        Host.StepFrames(1);
    }

    public GameHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public SceneObject Camera { get; }

    public SceneObject BallObject { get; }

    public RigidBody Body { get; }

    public BallMovement Movement { get; }

    public AudioManager_Gameplay Sounds { get; }

    /// <summary>
    /// The axes keep their values until the next call, so a push lasts until the stick is set back
    /// to zero.
    /// </summary>
    public void Steer(float h, float v)
    {
        Host.Input.SetAxis(InputState.Horizontal, h);
        Host.Input.SetAxis(InputState.Vertical, v);
    }

    /// <summary>The velocity after steering with (h, v) for <paramref name="seconds"/>, from rest.</summary>
    public Vector3 VelocityAfter(float h, float v, float seconds)
    {
        // Nothing resets the velocity first, so the result counts from rest only if the ball is
        // still at rest when this is called.
        Steer(h, v);
        Host.RunSeconds(seconds);
        Steer(0f, 0f);
        return Body.Velocity;
    }

    private AudioSource Source(SceneObject parent, string name)
    {
        // Each source sits on its own child object, so several sounds can be told apart and played
        // independently.
        var source = Host.Runtime.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = GameSounds.Click;
        return source;
    }

    public void Dispose() => Game.Dispose();
}
