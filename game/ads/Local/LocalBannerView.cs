/*
 * Holds one banner's state, while the network picks the newest visible banner and draws it. Loads
 * go through the network's StartLoad, which answers in a later step through one of two callbacks
 * that raise the events. Show, hide and destroy only set flags, then have the house-ad screen
 * refreshed.
 */
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads.Local;

/// <summary>A banner of the local network: shown at the top once loaded, unless hidden.</summary>
internal sealed class LocalBannerView : BannerView
{
    private readonly LocalAdNetwork _network;
    private int _loadGeneration;
    private bool _loaded;
    private bool _hidden;
    private bool _destroyed;

    public LocalBannerView(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
        : base(adUnitId, size, position) => _network = network;

    public bool IsVisible => _loaded && !_hidden && !_destroyed;

    public bool NonPersonalised { get; private set; }

    protected override void LoadCore(AdRequest request)
    {
        // Numbers this load so that a late answer is dropped: if load 2 starts while load 1 is
        // pending, answer 1 finds 2 here and returns. _loaded is not cleared, so a banner already
        // up stays during a reload or after a failed one.
        int generation = ++_loadGeneration;
        bool npa = request.Extras.TryGetValue("npa", out string? v) && v == "1";
        _network.StartLoad(LocalAdFormats.Banner, AdUnitId,
            () =>
            {
                if (_destroyed || generation != _loadGeneration) return;
                _loaded = true;
                NonPersonalised = npa;
                _network.BannerChanged();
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
        _network.EnsureMainThread();
        _hidden = false;
        _network.BannerChanged();
    }

    protected override void HideCore()
    {
        _network.EnsureMainThread();
        _hidden = true;
        _network.BannerChanged();
    }

    protected override void DestroyCore()
    {
        _network.EnsureMainThread();
        _destroyed = true;
        _network.BannerChanged();
    }

    /// <summary>
    /// Runs from a routine scheduled by the tap, so the banner may have been destroyed meanwhile.
    /// </summary>
    public void DeliverOpening()
    {
        if (!_destroyed) RaiseOpening();
    }

    public void DeliverClosed()
    {
        if (!_destroyed) RaiseClosed();
    }

    /// <summary>Has an ad at once, without a load (screenshots of the house ads).</summary>
    public void ForceLoaded()
    {
        _loaded = true;
        _network.BannerChanged();
    }
}
