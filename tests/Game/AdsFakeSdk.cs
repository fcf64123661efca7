/*
 * Stands in for the ads SDK in tests: the ad service calls it through IAdsSdk, and each creation
 * adds a fake ad to a list and hands it back. The fakes write into the shared Calls list when
 * their Core methods run, so one list shows the order across all ads. Nothing completes by itself;
 * a test takes a fake from the lists and calls methods such as FinishLoad or Close to raise the
 * matching event.
 */
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Tests.Game;

/// <summary>A scripted ads SDK: it records every call in order and raises events only when a test says so.</summary>
internal sealed class AdsFakeSdk : IAdsSdk
{
    /// <summary>Every call the ad service made, in order ("init", "banner.load rollaway-test/banner", ...).</summary>
    public readonly List<string> Calls = new();
    public readonly List<Action<InitializationStatus>> InitCallbacks = new();
    public readonly List<FakeBanner> Banners = new();
    public readonly List<FakeInterstitial> Interstitials = new();
    public readonly List<FakeRewarded> Rewarded = new();

    private bool _pauseOnBackground;

    public bool PauseOnBackground
    {
        get => _pauseOnBackground;
        set
        {
            // Only setting is recorded, as "pause-on-background True" or "pause-on-background
            // False"; reading leaves no trace.
            _pauseOnBackground = value;
            Calls.Add("pause-on-background " + value);
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Calls.Add("init");
        // Kept and not called here, so a test can look at the service while initialisation is
        // still pending.
        InitCallbacks.Add(onComplete);
    }

    /// <summary>The SDK reports that it is ready (to every initialise call so far).</summary>
    public void CompleteInit()
    {
        // Loops over a copy, so a callback may call Initialize and add to the list without
        // breaking the loop. The list is not emptied, so a second CompleteInit calls the same
        // callbacks again.
        foreach (Action<InitializationStatus> callback in InitCallbacks.ToArray()) callback(new InitializationStatus("fake"));
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add($"banner.create {adUnitId} {size} {position}");
        var b = new FakeBanner(this, adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add("interstitial.create " + adUnitId);
        var i = new FakeInterstitial(this, adUnitId);
        Interstitials.Add(i);
        return i;
    }

    public RewardedAd CreateRewarded(string adUnitId)
    {
        Calls.Add("rewarded.create " + adUnitId);
        var r = new FakeRewarded(this, adUnitId);
        Rewarded.Add(r);
        return r;
    }

    /// <summary>
    /// The newest fake of its kind; with none created yet, the index from the end throws.
    /// </summary>
    public FakeBanner Banner => Banners[^1];
    public FakeInterstitial Interstitial => Interstitials[^1];
    public FakeRewarded RewardedAd => Rewarded[^1];

    /// <summary>The calls whose text starts with <paramref name="prefix"/>.</summary>
    public List<string> CallsStartingWith(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    internal sealed class FakeBanner : BannerView
    {
        private readonly AdsFakeSdk _sdk;
        public readonly List<AdRequest> Requests = new();
        public bool Destroyed;

        public FakeBanner(AdsFakeSdk sdk, string id, AdSize size, AdPosition position) : base(id, size, position) => _sdk = sdk;

        protected override void LoadCore(AdRequest request)
        {
            Requests.Add(request);
            _sdk.Calls.Add("banner.load " + AdUnitId);
        }

        /// <summary>
        /// The show, hide and destroy entries carry no unit ID, unlike the load entry, so two
        /// banners cannot be told apart by them.
        /// </summary>
        protected override void ShowCore() => _sdk.Calls.Add("banner.show");
        protected override void HideCore() => _sdk.Calls.Add("banner.hide");

        protected override void DestroyCore()
        {
            Destroyed = true;
            _sdk.Calls.Add("banner.destroy");
        }

        public void FinishLoad() => RaiseLoaded();
        public void FailLoad(string message) => RaiseFailedToLoad(message);
        public void Open() => RaiseOpening();
        public void Close() => RaiseClosed();
    }

    internal sealed class FakeInterstitial : InterstitialAd
    {
        private readonly AdsFakeSdk _sdk;
        /// <summary>
        /// Set by FinishLoad and cleared by showing, so each show uses up the loaded ad. A failed
        /// load leaves it as it was.
        /// </summary>
        private bool _loaded;
        public readonly List<AdRequest> Requests = new();
        public bool Destroyed;

        public FakeInterstitial(AdsFakeSdk sdk, string id) : base(id) => _sdk = sdk;

        public override bool IsLoaded => _loaded;

        protected override void LoadCore(AdRequest request)
        {
            Requests.Add(request);
            _sdk.Calls.Add("interstitial.load " + AdUnitId);
        }

        protected override void ShowCore()
        {
            _sdk.Calls.Add("interstitial.show " + AdUnitId);
            _loaded = false;
        }

        protected override void DestroyCore()
        {
            Destroyed = true;
            _sdk.Calls.Add("interstitial.destroy " + AdUnitId);
        }

        public void FinishLoad()
        {
            // Set before the event, so a handler that reads IsLoaded during it sees true.
            _loaded = true;
            RaiseLoaded();
        }

        public void FailLoad(string message) => RaiseFailedToLoad(message);
        public void Open() => RaiseOpening();
        public void Close() => RaiseClosed();
    }

    internal sealed class FakeRewarded : RewardedAd
    {
        private readonly AdsFakeSdk _sdk;
        private bool _loaded;
        public readonly List<AdRequest> Requests = new();

        public FakeRewarded(AdsFakeSdk sdk, string id) : base(id) => _sdk = sdk;

        public override bool IsLoaded => _loaded;

        protected override void LoadCore(AdRequest request)
        {
            Requests.Add(request);
            _sdk.Calls.Add("rewarded.load " + AdUnitId);
        }

        protected override void ShowCore()
        {
            _sdk.Calls.Add("rewarded.show " + AdUnitId);
            // As with the interstitial, a shown ad no longer counts as loaded; another FinishLoad
            // is needed before IsLoaded is true again.
            _loaded = false;
        }

        public void FinishLoad()
        {
            _loaded = true;
            RaiseLoaded();
        }

        public void Open() => RaiseOpening();
        /// <summary>
        /// Leaves _loaded alone; ShowCore has already cleared it if the show was requested.
        /// </summary>
        public void FailShow(string message) => RaiseFailedToShow(message);
        /// <summary>
        /// Earning and closing are separate, so a test can close the ad without a reward or choose
        /// which event comes first.
        /// </summary>
        public void Earn() => RaiseRewardEarned(new Reward("coins", 1));
        public void Close() => RaiseClosed();
    }
}
