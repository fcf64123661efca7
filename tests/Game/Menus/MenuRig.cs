using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Engine.Storage;
using Rollaway.Engine.UI;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Sdk;
using Rollaway.Game.Audio;
using Rollaway.Game.Flow;
using Rollaway.Game.Levels;
using Rollaway.Game.Platform;
using Rollaway.Game.Scenes.Gameplay;
using Rollaway.Game.Scenes.Menu;
using Rollaway.Game.Scenes.Selection;
using Rollaway.Game.Scenes;
using Rollaway.Tests.Engine;
using Rollaway.Tests.Support;

namespace Rollaway.Tests.Game.Menus;

/// <summary>
/// The menu, selection and (optionally) gameplay scenes in a headless host, with the scripted ads SDK unless told
/// otherwise. Without the real gameplay scene, scene 2 is a stand-in with its own loading screen.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const float Frame = 0.05f;

    public MenuRig(Action<PreferenceStore>? prefs = null, bool online = true, bool realGameplay = false, PreferenceStore? store = null, bool localAds = false, float frameTime = Frame)
    {
        Game = new GameHost(frameTime, store ?? PreferenceStore.InMemory(), DeviceServices.ForTests());
        Online = online;
        prefs?.Invoke(Runtime.Prefs);
        if (!localAds)
        {
            Fake = new AdsFakeSdk();
            AdsPlatform.Use(Runtime, Fake);
        }
        PrivacyUrl = PrivacyPage.Url(GameplayRig.ContentRoot);
        Runtime.RegisterScene(GameScenes.Menu, new SceneDefinition("Menu", c => Menu = MenuScene.Build(c, PrivacyUrl, StorePage.Url(GameplayRig.ContentRoot), MenuBackdrop.Value)));
        int levels = Rollaway.Game.Levels.LevelLoader.FindLevelFiles(GameplayRig.LevelsFolder).Count;
        Runtime.RegisterScene(GameScenes.Selection, new SceneDefinition("Selection", c => Selection = SelectionScene.Build(c.Runtime, levels, SelectionBackdrop.Value, ShippedSummaries.Value)));
        if (realGameplay)
        {
            // The levels are read up front, so a background load does not wait on a worker thread the frames cannot see
            IReadOnlyList<Rollaway.Game.Levels.LevelFile> files = GameplayRig.ShippedLevels;
            Runtime.RegisterScene(GameScenes.Gameplay, new SceneDefinition("Gameplay", c => Gameplay = GameplayScene.Build(c.Runtime, files)));
        }
        else
        {
            Runtime.RegisterScene(GameScenes.Gameplay, new SceneDefinition("Gameplay stand-in", c =>
            {
                c.Create("Gameplay Stand-in");
                StandInLoading = LoadingPanel.Build(c.Runtime);
            }));
        }
    }

    // The backdrops are read once for all the rigs, as the shipped levels are
    private static readonly Lazy<BackdropFile> MenuBackdrop = new(() => Backdrops.Load(GameplayRig.ContentRoot, Backdrops.Menu));
    private static readonly Lazy<BackdropFile> SelectionBackdrop = new(() => Backdrops.Load(GameplayRig.ContentRoot, Backdrops.Selection));

    // The shipped levels' names and medal times, for the level list
    private static readonly Lazy<IReadOnlyList<Rollaway.Game.Records.LevelSummary>> ShippedSummaries =
        new(() => GameplayRig.ShippedLevels.Select(Rollaway.Game.Records.LevelSummary.Of).ToList());

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public Runtime Runtime => Host.Runtime;
    public AdsFakeSdk? Fake { get; }
    public AdsFakeSdk FakeSdk => Fake ?? throw new InvalidOperationException("This rig runs on the local ad network.");
    public string PrivacyUrl { get; }

    public MenuScene Menu { get; private set; } = null!;
    public SelectionScene Selection { get; private set; } = null!;
    public GameplayScene Gameplay { get; private set; } = null!;
    public LoadingScreen StandInLoading { get; private set; } = null!;

    public MobAdsNetwork Ads => MobAdsNetwork.instance ?? throw new InvalidOperationException("No ad service.");
    public PreferenceStore Prefs => Runtime.Prefs;
    public int Scene => Runtime.ActiveSceneIndex;

    public bool Online
    {
        set => ((FakeNetworkStatus)Runtime.Device.Network).Reachability = value ? NetworkReachability.LocalNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>How often the service asked the SDK to initialise.</summary>
    public int InitCalls => FakeSdk.Calls.Count(c => c == "init");

    /// <summary>The interstitials shown so far.</summary>
    public int InterstitialShows => FakeSdk.CallsStartingWith("interstitial.show").Count;

    /// <summary>Loads a scene now and runs its first frame.</summary>
    public MenuRig Start(int scene)
    {
        Host.LoadScene(scene);
        return this;
    }

    /// <summary>The ad service initialised on the scripted SDK, with an interstitial and a rewarded ad loaded.</summary>
    public MenuRig AdsReady()
    {
        Ads.InitializeAds();
        FakeSdk.CompleteInit();
        FakeSdk.Interstitial.FinishLoad();
        FakeSdk.RewardedAd.FinishLoad();
        return this;
    }

    public void Run(float seconds) => Host.RunSeconds(seconds);

    public void Click(Widget widget) => Host.Click(widget);

    /// <summary>Runs frames until the scene with <paramref name="index"/> is on screen; false if it never comes.</summary>
    public bool RunUntilScene(int index, float maxSeconds = 10f) => Host.RunUntil(() => Scene == index, maxSeconds);

    /// <summary>The menu music objects alive now.</summary>
    public List<SceneObject> MusicObjects => Runtime.FindAllWithTag(Tags.BGMLoop);

    public IReadOnlyList<string> LogLines => Runtime.Log.Lines.Select(l => l.Text).ToList();

    public void Dispose() => Game.Dispose();
}
