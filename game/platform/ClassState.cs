using Rollaway.Game.Ads;
using Rollaway.Game.Audio;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Records;

namespace Rollaway.Game.Platform;

/// <summary>
/// Everything the game keeps class-wide (in statics): the components' <c>instance</c> registrations, the finish
/// counter, the orbit camera's spot, the menu's first-start flag, the menu music, the ad objects, the shared records
/// and the replay being watched.
/// </summary>
/// <remarks>
/// The game runs every frame on one thread, so for the player this state lives as long as the process. Each field
/// is marked <see cref="ThreadStaticAttribute"/>: a runtime stepped on another thread (the tests run many games side
/// by side) sees state of its own, which starts empty as in a new process. A field added to the game's class-wide
/// state is marked the same way and put back here. <see cref="Local.LocalAdNetwork.DefaultSettings"/> is the one
/// exception: a start-up setting the app writes once, before the first frame, and no run changes.
/// </remarks>
internal static class ClassState
{
    /// <summary>Puts this thread's class-wide state back as a new process starts with it.</summary>
    public static void Reset()
    {
        Triggers.instance = null;
        Triggers.levelpassed = 0;
        BallMovement.instance = null;
        BallSelectionIngame.instance = null;
        BallPositions.instance = null;
        Checkpoint<RespawnPosition>.instance = null;
        Checkpoint<RespawnPosition1>.instance = null;
        Checkpoint<RespawnPosition2>.instance = null;
        Checkpoint<RespawnPosition3>.instance = null;
        Checkpoint<RespawnPosition4>.instance = null;
        Checkpoint<RespawnPosition5>.instance = null;
        Checkpoint<RespawnPosition6>.instance = null;
        Checkpoint<RespawnPosition7>.instance = null;
        Checkpoint<RespawnPosition8>.instance = null;
        Checkpoint<RespawnPosition9>.instance = null;
        Checkpoint<RespawnPosition10>.instance = null;
        Checkpoint<RespawnPosition11>.instance = null;
        Checkpoint<RespawnPosition12>.instance = null;

        MenuManager.isOneTime = true;
        PopupLoader.instance = null;
        LoadingScreen.instance = null;
        GameLevels.instance = null;

        CameraFollow.Instance = null;
        CameraFollow1.Instance = null;
        CameraPositions.instance = null;
        CamMove1.instance = null;
        OrbitCam.rotPosition = 0;
        TouchCam.instance = null;

        AudioManager_Gameplay.instance = null;
        BGMLoop.BGM = null;

        RunClock.instance = null;
        RunRecorder.instance = null;
        RunResults.instance = null;
        ReplayPlayer.instance = null;
        RecordsStore.ResetShared();
        ReplaySession.Reset();

        MobAdsNetwork.ResetClassState();
        RewardedVideo.ResetClassState();
    }
}
