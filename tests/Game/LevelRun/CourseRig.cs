/*
 * Builds a playable course in memory and gives tests handles to its parts. The constructor stores
 * the level, registers the scene and loads it; the load runs Build, which creates the objects,
 * wires their fields and fills the properties, and then calls the test's course callback. Only
 * after that are the ads initialised. Tests then send contacts with Touch and Leave, let time pass
 * with Run, and read the outcome from the properties. Dispose the rig to release its game host.
 */
using System.Numerics;
using Rollaway.Engine.Input;
using Rollaway.Engine.Media;
using Rollaway.Engine.Physics;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.Timing;
using Rollaway.Engine.UI;
using Rollaway.Engine;
using Rollaway.Game.Ads;
using Rollaway.Game.Audio;
using Rollaway.Game.Cameras;
using Rollaway.Game.Flow;
using Rollaway.Game.LevelRun;
using Rollaway.Game.Platform;
using Rollaway.Tests.Support;

namespace Rollaway.Tests.Game.LevelRun;

/// <summary>
/// A small gameplay scene for the course handlers: a floor, the ball with its controller and trigger handler, the
/// follow camera, the level controller (15 empty levels), the sounds, the in-level interface and the result popups,
/// over the scripted ads SDK. Frames are 0.02 s, one physics step each.
/// </summary>
internal sealed class CourseRig : IDisposable
{
    public const float Frame = 0.02f;
    public const float Health = 100f;
    /// <summary>
    /// Two hits add up to 68 of the 100, and three to 102, just past the maximum.
    /// </summary>
    public const float HitCost = 34f;

    public static readonly Vector3 StartPoint = new(0, 0.5f, 0);
    /// <summary>
    /// The same numbers as the follow camera's starting offset on each level, so tests can compare
    /// against (0, 5, -9).
    /// </summary>
    public static readonly Vector3 CameraPoint = new(0, 5, -9);

    /// <summary>
    /// The level is a zero-based index into the 15-entry arrays, so 3 selects the object named
    /// "Level 4". Whatever the scene reads while loading must be in place before LoadScene: the
    /// fake ads SDK, the stored level and the test's own preferences.
    /// </summary>
    public CourseRig(int level = 0, Action<PreferenceStore>? prefs = null, Action<CourseRig, SceneBuildContext>? course = null)
    {
        Game = new GameHost(Frame);
        Runtime.Log.EchoToConsole = false;
        Ads = new AdsFakeSdk();
        AdsPlatform.Use(Runtime, Ads);
        Runtime.Prefs.SetInt(PrefKeys.SelectedLevel, level);
        // Runs after the level is stored, so a test can overwrite that entry as well as add
        // others.
        prefs?.Invoke(Runtime.Prefs);
        // The course callback is captured with the scene, so Reload builds the test's additions
        // again and points the properties at the new objects. A callback that appends to a list
        // will append once more.
        Runtime.RegisterScene(2, new SceneDefinition("Course", ctx => Build(ctx, course)));
        Game.Host.LoadScene(2);
        // The network object is created by the scene, so this has to follow the load. Completing
        // the initialisation and then the load leaves an interstitial ready before the test's
        // first step.
        MobAdsNetwork.instance!.InitializeAds();
        Ads.CompleteInit();
        Ads.Interstitial.FinishLoad();
    }

    public GameHost Game { get; }

    public Runtime Runtime => Game.Runtime;

    public AdsFakeSdk Ads { get; }

    public SceneObject Ball { get; private set; } = null!;

    public Triggers Triggers { get; private set; } = null!;

    public BallMovement Movement { get; private set; } = null!;

    public SceneObject Camera { get; private set; } = null!;

    public CameraFollow Follow { get; private set; } = null!;

    public AudioManager_Gameplay Sounds { get; private set; } = null!;

    public PopupLoader Popups { get; private set; } = null!;

    public SceneObject[] Levels { get; private set; } = null!;

    public SceneObject Joystick { get; private set; } = null!;

    public SceneObject BrokenBallTemplate { get; private set; } = null!;

    public Transform StartMarker { get; private set; } = null!;

    public Clock Clock => Runtime.Clock;

    public PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>
    /// Looks at the renderer's switch alone, not at whether the ball object is active.
    /// </summary>
    public bool BallVisible => Ball.GetComponent<MeshRenderer>()!.Enabled;

    public float Bar => Triggers.damageBar.FillAmount;

    public string DiamondLabel => Triggers.DiamondsCollected.Text;

    /// <summary>
    /// Also false when the joystick object is switched off, not only when its control component is.
    /// </summary>
    public bool Steerable => Joystick.GetComponent<AxisControl>()!.IsActiveAndEnabled;

    /// <summary>
    /// Counts over the rig's whole life: the fake SDK is made once in the constructor, so shows
    /// from before a Reload are included.
    /// </summary>
    public int InterstitialsShown => Ads.CallsStartingWith("interstitial.show").Count;

    /// <summary>The object of the popup that is shown, or null.</summary>
    public string? ShownPopup =>
        new[] { Popups.LevelClearpopup, Popups.LastLevelClearpopup, Popups.RateUsPopup, Popups.LevelFailedPopup }
            .FirstOrDefault(p => p.ActiveInHierarchy)?.Name;

    private void Build(SceneBuildContext ctx, Action<CourseRig, SceneBuildContext>? course)
    {
        // One unit thick and centred at y = -0.5, so its top is at y = 0 and a ball of radius 0.5
        // rests with its centre at 0.5, the height of StartPoint.
        var floor = ctx.Create("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var levelsRoot = ctx.Create("Levels");
        Levels = Enumerable.Range(0, 15).Select(i => ctx.Create("Level " + (i + 1), levelsRoot)).ToArray();
        var ui = ctx.Create("UICanvas");
        ui.AddComponent<Canvas>();
        var levelNo = ctx.Create("Level number", ui).AddComponent<Label>();
        var controller = ctx.Create("GameLevels");
        var levels = controller.AddComponent<GameLevels>();
        levels.Levels = Levels;
        // Taken from the preferences, which is why the constructor stores the level before loading
        // the scene.
        levels.currentLevelIndex = GameLevels.StoredLevel(Runtime.Prefs, Levels.Length);
        levels.LevelNo = levelNo;

        Sounds = BuildSounds(ctx);


        BrokenBallTemplate = Runtime.CreateTemplate("Broken ball");
        BrokenBallTemplate.Tag = Tags.BladeDisabler;

        Ball = ctx.Create("Ball");
        Ball.Tag = Tags.Player;
        // Stays off throughout Build, while its components are added and wired; the placement
        // below is what shows it.
        Ball.SetActive(false);
        Ball.AddComponent<MeshRenderer>().Mesh = Mesh.Sphere(0.5f);
        Ball.AddComponent<RigidBody>();
        Ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Movement = Ball.AddComponent<BallMovement>();
        Movement.DestoryableObject = BrokenBallTemplate;
        Triggers = Ball.AddComponent<Triggers>();

        var selector = ctx.Create("Ball selection").AddComponent<BallSelectionIngame>();
        selector.Balls = new[] { Ball };

        var start = ctx.Create("Ball start").At(StartPoint);
        StartMarker = start.Transform;
        var camStart = ctx.Create("Camera start").At(CameraPoint);
        var placement = ctx.Create("Camera positions").AddComponent<CameraPositions>();
        // Each of the 15 entries is the same transform, so the ball and camera start in the same
        // place on any level, and moving StartMarker moves the start for them all.
        placement.camRespawn = Enumerable.Repeat(camStart.Transform, 15).ToArray();
        placement.ballPos = Enumerable.Repeat(start.Transform, 15).ToArray();
        placement.Balls = new[] { Ball };
        // The follow camera looks for the ball once the placement has shown it
        Camera = ctx.Create("Main Camera").At(CameraPoint);
        Camera.Tag = Tags.MainCamera;
        placement.Cam = Camera.Transform;
        Movement.mycam = Camera;
        Follow = Camera.AddComponent<CameraFollow>();
        Follow.offSetY = 5f;
        // One entry per level, new for each build, so a test can change its own level's offset
        // without touching another level or another rig.
        Follow.offSetX = new float[15];
        Follow.offSetZ = Enumerable.Repeat(-9f, 15).ToArray();

        var bar = ctx.Create("Damage bar", ui).AddComponent<Image>();
        var diamonds = ctx.Create("Diamonds", ui).AddComponent<Label>();
        Joystick = ctx.Create("Joystick", ui);
        Joystick.AddComponent<AxisControl>();
        Joystick.AddComponent<Image>();
        var splash = ctx.Create("Splash").AddComponent<ParticleSystem>();
        // Wired this late because the handler needs the interface objects and the camera, which
        // are created after the ball.
        Triggers.damageBar = bar;
        Triggers.DiamondsCollected = diamonds;
        Triggers.maxDamage = Health;
        Triggers.onhitDamage = HitCost;
        Triggers.watersplash = splash;
        Triggers.controlBtns = new[] { Joystick };
        Triggers.CAM = Camera;
        Triggers.defaultParent = null;

        var popupLayer = ctx.Create("PopUpCanvas");
        popupLayer.AddComponent<Canvas>();
        // The layer and each popup both start off. ShownPopup tests ActiveInHierarchy, so a popup
        // counts as shown only when its own object and this layer are both on.
        popupLayer.SetActive(false);
        SceneObject Popup(string name)
        {
            var p = ctx.Create(name, popupLayer);
            p.SetActive(false);
            return p;
        }
        Popups = ctx.Create("Popups").AddComponent<PopupLoader>();
        Popups.UICanvas = ui;
        Popups.PopUpCanvas = popupLayer;
        Popups.LevelClearpopup = Popup("Level clear");
        Popups.LastLevelClearpopup = Popup("Last level clear");
        Popups.RateUsPopup = Popup("Rate us");
        Popups.LevelFailedPopup = Popup("Level failed");
        Popups.confettis_1 = ctx.Create("Confetti 1").AddComponent<ParticleSystem>();
        Popups.confettis_2 = ctx.Create("Confetti 2").AddComponent<ParticleSystem>();

        var ads = ctx.Create("MobAdsNetwork").AddComponent<MobAdsNetwork>();
        // Cloned so that a change to this component's ids cannot reach the array shared through
        // AdsTestRig.
        ads.InterstitialIds = (string[])AdsTestRig.ThreeIds.Clone();
        ads.PackageName = AdSettings.PackageName;

        // Comes last so the callback can use the finished rig; Drum, for example, reads
        // rig.Camera.
        course?.Invoke(this, ctx);
    }

    private static AudioManager_Gameplay BuildSounds(SceneBuildContext ctx)
    {
        var root = ctx.Create("Sounds");
        AudioSource Source(string name) => ctx.Create(name, root).AddComponent<AudioSource>();
        var sounds = root.AddComponent<AudioManager_Gameplay>();
        // A plain object, unlike the other sounds, which are all audio sources.
        sounds.NormalButton_Sound = ctx.Create("Click", root);
        sounds.Gameplay_BG = Source("Music");
        sounds.Level_completeM = Source("Level complete");
        sounds.Level_FailedM = Source("Level failed");
        sounds.Coin_Pickup = Source("Pickup");
        sounds.Ball_Rolling = Source("Rolling");
        sounds.water_Splash = Source("Splash");
        sounds.Drum_Explosion = Source("Explosion");
        sounds.bladeCutting = Source("Blade");
        sounds.ballhit = Source("Bump");
        return sounds;
    }

    /// <summary>A trigger volume with a tag, away from the ball (its enter notifications are sent by the tests).</summary>
    public static BoxCollider Volume(SceneBuildContext ctx, string name, string tag, Vector3 position)
    {
        var obj = ctx.Create(name).At(position);
        obj.Tag = tag;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        // A trigger reports contact without blocking, so the ball could pass through it.
        box.IsTrigger = true;
        return box;
    }

    /// <summary>The ball touches <paramref name="volume"/>: the notifications both sides get.</summary>
    /// <remarks>A switched-off volume reports nothing, as in the physics world.</remarks>
    public void Touch(Collider volume)
    {
        // A hidden ball touches nothing either, so a touch sent while the ball is switched off
        // does nothing.
        if (!volume.IsActiveAndEnabled || !Ball.ActiveInHierarchy) return;
        Collider ball = Ball.GetComponent<SphereCollider>()!;
        // Loops over a copy because a handler may add or remove components. The active check comes
        // just before each call, so a component switched off by an earlier handler is skipped. The
        // ball's side runs first, and its effects are in force when the volume's side is told.
        foreach (Component c in Ball.Components.ToArray()) if (c.IsActiveAndEnabled) c.RunTriggerEntered(volume);
        foreach (Component c in volume.SceneObject.Components.ToArray()) if (c.IsActiveAndEnabled) c.RunTriggerEntered(ball);
    }

    /// <summary>The ball leaves <paramref name="volume"/>.</summary>
    public void Leave(Collider volume)
    {
        // Only the ball's side is told, and the volume's state is not checked, so leaving a volume
        // that has since been switched off is still reported.
        foreach (Component c in Ball.Components.ToArray()) if (c.IsActiveAndEnabled) c.RunTriggerLeft(volume);
    }

    /// <summary>An exploding drum with its broken template (tagged "Finish"), its blast and the camera to put back.</summary>
    public static Destruction Drum(SceneBuildContext ctx, CourseRig rig, Vector3 position)
    {
        // Needs rig.Camera to be set, so call this from the course callback, where Build has
        // already created the camera.
        BoxCollider box = Volume(ctx, "Drum", "Untagged", position);
        var broken = rig.Runtime.CreateTemplate("Broken drum");
        broken.Tag = Tags.Finish;
        // A child with a renderer gives the broken drum a visible piece; the template itself has
        // none.
        rig.Runtime.CreateObject("Stave", broken).AddComponent<MeshRenderer>();
        box.SceneObject.AddComponent<MeshRenderer>();
        var drum = box.SceneObject.AddComponent<Destruction>();
        drum.DestoryedObject = broken;
        drum.explosion = ctx.Create("Blast").AddComponent<ParticleSystem>();
        drum.Cam = rig.Camera;
        return drum;
    }

    /// <summary>Loads the scene afresh, as replay and next level do.</summary>
    public void Reload() => Game.Host.LoadScene(2);

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds) => Game.RunSeconds((float)seconds);

    public void Dispose() => Game.Dispose();
}
