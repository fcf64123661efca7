using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads.Local;

/// <summary>An interstitial of the local network: a full-screen house ad with a close button.</summary>
internal sealed class LocalInterstitialAd : InterstitialAd
{
    private readonly LocalAdNetwork _network;
    private int _loadGeneration;
    private bool _loaded;
    private bool _destroyed;

    public LocalInterstitialAd(LocalAdNetwork network, string adUnitId) : base(adUnitId) => _network = network;

    public override bool IsLoaded => _loaded && !_destroyed;

    public bool NonPersonalised { get; private set; }

    protected override void LoadCore(AdRequest request)
    {
        int generation = ++_loadGeneration;
        _loaded = false;
        bool npa = request.Extras.TryGetValue("npa", out string? v) && v == "1";
        _network.StartLoad(LocalAdFormats.Interstitial, AdUnitId,
            () =>
            {
                if (_destroyed || generation != _loadGeneration) return;
                _loaded = true;
                NonPersonalised = npa;
                RaiseLoaded();
            },
            message =>
            {
                if (_destroyed || generation != _loadGeneration) return;
                RaiseFailedToLoad(message);
            });
    }

    protected override void ShowCore()
    {
        // Nothing to show, or another full-screen ad is up: the request is ignored
        if (!IsLoaded || !_network.TryPutOnScreen(this)) return;
        _loaded = false;
        _network.Schedule(0f, () =>
        {
            if (!_destroyed) RaiseOpening();
        });
    }

    protected override void DestroyCore()
    {
        _network.EnsureMainThread();
        _destroyed = true;
        _loaded = false;
        _network.Withdraw(this);
    }

    public void DeliverClosed()
    {
        if (!_destroyed) RaiseClosed();
    }

    /// <summary>Has an ad at once, without a load (screenshots of the house ads).</summary>
    public void ForceLoaded() => _loaded = true;
}
