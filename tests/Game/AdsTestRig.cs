using Rollaway.Engine;
using Rollaway.Engine.Device;
using Rollaway.Engine.Scenes;
using Rollaway.Game.Ads;
using Rollaway.Game.Ads.Sdk;
using Rollaway.Tests.Support;

namespace Rollaway.Tests.Game;

/// <summary>A runtime with the ad service in the menu scene (0), an empty scene 1, and a chosen ads SDK.</summary>
internal sealed class AdsTestRig : IDisposable
{
    public const float Frame = 0.1f;
    public static readonly string[] ThreeIds = { "inter/A", "inter/B", "inter/C" };

    private readonly FakeNetworkStatus _network;

    /// <param name="sdk">Makes the SDK for the runtime; the scripted fake when null.</param>
    public AdsTestRig(Action<MobAdsNetwork>? setup = null, Func<Runtime, IAdsSdk>? sdk = null, bool online = true, bool withService = true)
    {
        Game = new GameHost(Frame);
        _network = (FakeNetworkStatus)Runtime.Device.Network;
        Online = online;
        Sdk = sdk?.Invoke(Runtime) ?? new AdsFakeSdk();
        Fake = Sdk as AdsFakeSdk;
        AdsPlatform.Use(Runtime, Sdk);
        Runtime.RegisterScene(0, new SceneDefinition("Menu", ctx =>
        {
            if (!withService) return;
            var ads = ctx.Create("MobAdsNetwork").AddComponent<MobAdsNetwork>();
            ads.InterstitialIds = (string[])ThreeIds.Clone();
            ads.PackageName = "com.rollaway.game";
            setup?.Invoke(ads);
        }));
        Runtime.RegisterScene(1, new SceneDefinition("Selection", ctx => ctx.Create("selection")));
        Game.Host.LoadScene(0);
    }

    public GameHost Game { get; }

    public Runtime Runtime => Game.Runtime;

    public IAdsSdk Sdk { get; }

    /// <summary>The scripted SDK, when the rig runs on one.</summary>
    public AdsFakeSdk? Fake { get; }

    public AdsFakeSdk FakeSdk => Fake ?? throw new InvalidOperationException("This rig runs on the local network.");

    public MobAdsNetwork Ads => MobAdsNetwork.instance ?? throw new InvalidOperationException("No ad service.");

    public bool Online
    {
        set => _network.Reachability = value ? NetworkReachability.LocalNetwork : NetworkReachability.NotReachable;
    }

    public double RealTime => Runtime.Clock.RealTime;

    /// <summary>Runs frames of 0.1 s for <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds) => Game.RunSeconds((float)seconds);

    /// <summary>The info and error lines written so far.</summary>
    public IReadOnlyList<string> Lines => Runtime.Log.Lines.Select(l => l.Text).ToList();

    public IReadOnlyList<string> Errors => Runtime.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();

    /// <summary>The service initialised on the scripted SDK, which has reported ready.</summary>
    public AdsTestRig Ready()
    {
        Ads.InitializeAds();
        FakeSdk.CompleteInit();
        return this;
    }

    public void Dispose() => Game.Dispose();
}
