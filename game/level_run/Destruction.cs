using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Game.Audio;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// An exploding drum: the ball that touches it is blown up, costs a hit, and comes back at its respawn point
/// two seconds later (or the level fails); the drum is gone for the rest of the level.
/// </summary>
/// <remarks>
/// The wait runs on the drum, so a respawn of the ball does not cut it short. The broken drum is a copy of
/// <see cref="DestoryedObject"/>, which must be tagged "Finish" for the respawn to clear it away.
/// </remarks>
public sealed class Destruction : Component
{
    /// <summary>The broken drum, created in the drum's place when it explodes.</summary>
    public SceneObject DestoryedObject = null!;

    /// <summary>The blast, moved to the ball and played.</summary>
    public ParticleSystem explosion = null!;

    /// <summary>The follow camera's object, put back after the respawn.</summary>
    public SceneObject Cam = null!;

    private bool ObjDestroyed;

    protected override void OnFirstFrame() => explosion.Time = 2f;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Player || ObjDestroyed) return;
        AudioManager_Gameplay.instance!.Drum_Explosion.Play();
        GetComponent<BoxCollider>()!.Enabled = false;
        explosion.Transform.Position = other.Transform.Position;
        Runtime.Instantiate(DestoryedObject, Transform.Position, Transform.Rotation);
        // The broken copy takes the drum's place: the intact drum is no longer drawn
        foreach (MeshRenderer look in SceneObject.GetComponentsInChildren<MeshRenderer>()) look.Enabled = false;
        ObjDestroyed = true;
        StartRoutine(respawnDelay());
    }

    private IEnumerator<Wait> respawnDelay()
    {
        bool empty = Triggers.instance!.TakeHit();
        explosion.Play();
        BallMovement ballMovement = BallMovement.instance!;
        Runtime.FindWithTag(Tags.Player)!.GetComponent<MeshRenderer>()!.Enabled = false;
        Triggers.StopBall(ballMovement.controller);
        yield return Wait.Seconds(2f);
        if (empty)
        {
            // The ball stays hidden and the drum stays blown up: the level is over
            explosion.Stop();
            PopupLoader popups = PopupLoader.instance!;
            popups.StartRoutine(popups.levelfailedDelay());
            yield break;
        }
        explosion.Stop();
        Destroy(Runtime.FindWithTag(Tags.Finish));
        Cam.SetActive(false);
        SceneObject ball = Runtime.FindWithTag(Tags.Player)!;
        ball.Transform.Position = ballMovement.respwanPos.Position;
        ball.Transform.EulerAngles = ballMovement.respwanPos.EulerAngles;
        Cam.Transform.Position = ballMovement.reSpawnCameraPos.Position;
        Cam.Transform.EulerAngles = ballMovement.reSpawnCameraPos.EulerAngles;
        ball.GetComponent<MeshRenderer>()!.Enabled = true;
        Cam.SetActive(true);
        ObjDestroyed = false;
        AudioManager_Gameplay.instance!.Drum_Explosion.Stop();
        SceneObject.SetActive(false);
    }
}
