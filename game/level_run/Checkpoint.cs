using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// What every checkpoint kind does: the first time the ball rolls through, its respawn point becomes the
/// ball's, and it turns the follow camera's offset for this level to the side the stretch after it needs.
/// </summary>
/// <remarks>
/// The camera takes the new offset only when its object is next enabled, at the next respawn. The checkpoint's
/// box collider is switched off at the first pass, so it reacts once per level.
/// </remarks>
/// <typeparam name="TSelf">The checkpoint kind; each kind keeps its own <see cref="instance"/>.</typeparam>
public abstract class Checkpoint<TSelf> : Component where TSelf : Checkpoint<TSelf>
{
    /// <summary>The first checkpoint of this kind in the scene.</summary>
    [ThreadStatic]
    public static TSelf? instance;

    /// <summary>Where the ball comes back after this checkpoint (handed over, not copied).</summary>
    public Transform respawnPos = null!;

    /// <summary>The touch-drag camera's new start direction (only the kind that turns it uses this).</summary>
    public Transform? CamrespawnPos;

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = (TSelf)this;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        GetComponent<BoxCollider>()!.Enabled = false;
        BallMovement.instance!.respwanPos = respawnPos;
        WriteCamera(GameLevels.instance!.currentLevelIndex);
    }

    /// <summary>Writes this kind's camera offset into the follow camera's entries of level <paramref name="level"/>.</summary>
    protected abstract void WriteCamera(int level);

    /// <summary>Sets the follow camera's horizontal offset entries of a level: x first, then z.</summary>
    protected static void WriteOffset(int level, float x, float z)
    {
        CameraFollow camera = CameraFollow.Instance!;
        camera.offSetX[level] = x;
        camera.offSetZ[level] = z;
    }
}
