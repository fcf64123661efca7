using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Timing;
using Rollaway.Engine.UI;
using Rollaway.Game.Audio;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.Platform;

namespace Rollaway.Game.LevelRun;

/// <summary>
/// The ball's course trigger handler: diamonds, moving platforms, the boat, water, blades and the damage bar.
/// </summary>
/// <remarks>
/// Every hazard hit drains the bar by <see cref="onhitDamage"/>; 100 units fill it. A hit that leaves health
/// ends the level on the failed popup once its wait is over, any other puts the ball back at its respawn point.
/// </remarks>
public sealed partial class Triggers : Component
{
    /// <summary>The ball's trigger handler.</summary>
    [ThreadStatic]
    public static Triggers? instance;

    /// <summary>Finishes since the last rate-us request in this run of the app; not stored.</summary>
    [ThreadStatic]
    public static int levelpassed;

    /// <summary>The ball's normal parent, restored when it leaves a moving platform.</summary>
    public SceneObject? defaultParent;

    /// <summary>The platform groups that carry the ball, indexed like <see cref="Tags.MovingPlatforms"/>.</summary>
    public SceneObject[] ParentInLevels = Array.Empty<SceneObject>();

    /// <summary>Shows the diamonds picked up in this level.</summary>
    public Label DiamondsCollected = null!;

    /// <summary>The damage bar.</summary>
    public Image damageBar = null!;

    /// <summary>Health left; 100 fill the bar.</summary>
    public float maxDamage;

    /// <summary>Health lost per hit, the same for water, blades and drums.</summary>
    public float onhitDamage;

    /// <summary>Splash played under the ball when it falls into water.</summary>
    public ParticleSystem watersplash = null!;

    /// <summary>The on-screen controls switched off while the ball is in water.</summary>
    public SceneObject[] controlBtns = Array.Empty<SceneObject>();

    /// <summary>The follow camera's object, put back after a blade cut.</summary>
    public SceneObject CAM = null!;

    private int diamondCounter;
    private bool bladecutting;
    private Routine? _cut;

    /// <summary>Diamonds picked up in this level.</summary>
    public int DiamondsTaken => diamondCounter;

    /// <summary>True while a blade cut is being handled.</summary>
    internal bool IsCutting => bladecutting;

    protected override void OnFirstFrame()
    {
        if (!IsAlive(instance)) instance = this;
        diamondCounter = 0;
        DiamondsCollected.Text = "0";
    }

    protected override void OnTriggerEntered(Collider other)
    {
        string tag = other.Tag;
        int platform = Array.IndexOf(Tags.MovingPlatforms, tag);
        if (platform >= 0)
        {
            Transform.SetParent(ParentInLevels[platform].Transform, keepWorldPlacement: true);
            CameraFollow.Instance!.update = false;
            CameraFollow.Instance.fixedupdate = true;
        }
        EnteredCannonZone(tag);
        if (tag == Tags.Diamond) PickUp(other.SceneObject);
        if (tag == Tags.Boat) Finish(other);
        if (tag == Tags.Water) FallIntoWater();
        if (tag == Tags.Blade && !bladecutting) Cut();
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (Array.IndexOf(Tags.MovingPlatforms, other.Tag) < 0) return;
        Transform.SetParent(defaultParent?.Transform, keepWorldPlacement: true);
        CameraFollow.Instance!.update = true;
        CameraFollow.Instance.fixedupdate = false;
    }

    protected override void OnCollided(Collision collision)
    {
        if (collision.Other.Tag == Tags.Hit) AudioManager_Gameplay.instance!.ballhit.Play();
    }

    /// <summary>Starts the volley routines of a cannon zone the ball has entered.</summary>
    partial void EnteredCannonZone(string tag);

    /// <summary>Takes one hit off the damage bar; true when the bar is now empty.</summary>
    /// <remarks>Nothing clamps: health can go below 0, and the bar then shows empty.</remarks>
    public bool TakeHit()
    {
        damageBar.FillAmount = (maxDamage - onhitDamage) / 100f;
        maxDamage -= onhitDamage;
        return maxDamage <= 0f;
    }

    private void PickUp(SceneObject diamond)
    {
        diamondCounter++;
        DiamondsCollected.Text = diamondCounter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        AudioManager_Gameplay.instance!.Coin_Pickup.Play();
        Prefs.SetInt(PrefKeys.Diamond, Prefs.GetInt(PrefKeys.Diamond) + 1);
        diamond.SetActive(false);
    }

    private void Finish(Collider boat)
    {
        AudioManager_Gameplay.instance!.Ball_Rolling.Stop();
        Prefs.SetInt(PrefKeys.Diamond, Prefs.GetInt(PrefKeys.Diamond) + 2);
        // The boat turns solid, so the finish cannot fire again in this level
        boat.SceneObject.GetComponent<BoxCollider>()!.IsTrigger = false;
        Records.RunClock.instance?.Finish();
        Records.RunResults.instance?.Finish();
        levelpassed++;
        PopupLoader popups = PopupLoader.instance!;
        if (levelpassed == 3)
        {
            popups.StartRoutine(popups.RateUsDelay());
            levelpassed = 0;
        }
        else if (Prefs.GetInt(PrefKeys.SelectedLevel) == PopupLoader.LastLevelIndex)
        {
            popups.LastLevel();
        }
        else
        {
            popups.StartRoutine(popups.levelclearTime());
        }
        Unlock();
    }

    private void Unlock()
    {
        int selected = Prefs.GetInt(PrefKeys.SelectedLevel);
        LevelProgress.MarkFinished(Prefs, selected);
        int unlocked = Prefs.GetInt(PrefKeys.UnlockLevel);
        if (unlocked == selected + 1 || unlocked == 0) Prefs.SetInt(PrefKeys.UnlockLevel, unlocked == 0 ? 2 : unlocked + 1);
    }

    private void FallIntoWater()
    {
        AudioManager_Gameplay.instance!.water_Splash.Play();
        SetControls(false);
        var p = Transform.Position;
        watersplash.Transform.Position = new System.Numerics.Vector3(p.X, p.Y - 5f, p.Z);
        watersplash.Play();
        StartRoutine(DecliningBar());
    }

    private IEnumerator<Wait> DecliningBar()
    {
        bool empty = TakeHit();
        yield return Wait.Seconds(2f);
        if (empty)
        {
            PopupLoader popups = PopupLoader.instance!;
            popups.StartRoutine(popups.levelfailedDelay());
            yield break;
        }
        // The respawn ends a cut still waiting; its clean-up is done here so the ball is not left invisible
        bool cutInterrupted = _cut is { IsRunning: true };
        BallMovement.instance!.reSpawn();
        if (cutInterrupted) EndCut();
        AudioManager_Gameplay.instance!.bladeCutting.Stop();
        SetControls(true);
    }

    private void Cut()
    {
        AudioManager_Gameplay.instance!.bladeCutting.Play();
        SceneObject ball = Runtime.FindWithTag(Tags.Player)!;
        Runtime.Instantiate(BallMovement.instance!.DestoryableObject, ball.Transform.Position, ball.Transform.Rotation);
        bladecutting = true;
        _cut = StartRoutine(CutRespawn());
    }

    private IEnumerator<Wait> CutRespawn()
    {
        bool empty = TakeHit();
        BallMovement ballMovement = BallMovement.instance!;
        Runtime.FindWithTag(Tags.Player)!.GetComponent<MeshRenderer>()!.Enabled = false;
        StopBall(ballMovement.controller);
        yield return Wait.Seconds(1.5f);
        if (empty)
        {
            // The ball stays hidden and blades stay harmless: the level is over
            PopupLoader popups = PopupLoader.instance!;
            popups.StartRoutine(popups.levelfailedDelay());
            yield break;
        }
        CAM.SetActive(false);
        SceneObject ball = Runtime.FindWithTag(Tags.Player)!;
        ball.Transform.Position = ballMovement.respwanPos.Position;
        ball.Transform.EulerAngles = ballMovement.respwanPos.EulerAngles;
        CAM.Transform.Position = ballMovement.reSpawnCameraPos.Position;
        CAM.Transform.EulerAngles = ballMovement.reSpawnCameraPos.EulerAngles;
        CAM.SetActive(true);
        EndCut();
    }

    /// <summary>The end of a cut: blades bite again, the broken ball goes and the ball shows.</summary>
    private void EndCut()
    {
        bladecutting = false;
        Destroy(Runtime.FindWithTag(Tags.BladeDisabler));
        Runtime.FindWithTag(Tags.Player)!.GetComponent<MeshRenderer>()!.Enabled = true;
    }

    private void SetControls(bool on)
    {
        foreach (SceneObject button in controlBtns)
        {
            button.GetComponent<AxisControl>()!.Enabled = on;
            button.GetComponent<Image>()!.ReceivesTouches = on;
        }
    }

    internal static void StopBall(RigidBody body)
    {
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        body.Sleep();
    }
}
