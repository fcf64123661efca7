using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads.Local;

/// <summary>A rewarded ad of the local network: a full-screen house ad with a countdown, the reward at its end and a close button.</summary>
internal sealed class LocalRewardedAd : RewardedAd
{
    private readonly LocalAdNetwork _network;
    private int _loadGeneration;
    private bool _loaded;

    public LocalRewardedAd(LocalAdNetwork network, string adUnitId) : base(adUnitId) => _network = network;

    public override bool IsLoaded => _loaded;

    public bool NonPersonalised { get; private set; }

    protected override void LoadCore(AdRequest request)
    {
        int generation = ++_loadGeneration;
        _loaded = false;
        bool npa = request.Extras.TryGetValue("npa", out string? v) && v == "1";
        // A failed load raises nothing: the ad just stays not loaded
        _network.StartLoad(LocalAdFormats.Rewarded, AdUnitId,
            () =>
            {
                if (generation != _loadGeneration) return;
                _loaded = true;
                NonPersonalised = npa;
                RaiseLoaded();
            },
            static _ => { });
    }

    protected override void ShowCore()
    {
        _network.EnsureMainThread();
        if (!_loaded)
        {
            _network.Schedule(0f, () => RaiseFailedToShow("The ad is not loaded yet"));
            return;
        }
        if (!_network.TryPutOnScreen(this))
        {
            _network.Schedule(0f, () => RaiseFailedToShow("Another full-screen ad is already on screen"));
            return;
        }
        _loaded = false;
        _network.Schedule(0f, RaiseOpening);
    }

    public void DeliverReward() => RaiseRewardEarned(new Reward("ball unlock", 1));

    public void DeliverClosed() => RaiseClosed();

    /// <summary>Has an ad at once, without a load (screenshots of the house ads).</summary>
    public void ForceLoaded() => _loaded = true;
}
