namespace Rollaway.Game.Ads.Sdk;

/// <summary>What a banner and an interstitial of the ads SDK have in common: an ad unit that loads, shows and is destroyed.</summary>
/// <remarks>
/// Events are raised on the main thread, never inside the call that caused them. After <see cref="Destroy"/> the ad
/// raises nothing and its calls do nothing.
/// </remarks>
public abstract class DestroyableAd
{
    /// <exception cref="ArgumentNullException">When <paramref name="adUnitId"/> is null.</exception>
    private protected DestroyableAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>True once <see cref="Destroy"/> has been called.</summary>
    protected bool IsDestroyed { get; private set; }

    /// <summary>An ad has loaded.</summary>
    public event EventHandler? Loaded;

    /// <summary>No ad could be loaded; the arguments say why.</summary>
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>The ad is opening over the game.</summary>
    public event EventHandler? Opening;

    /// <summary>The viewer closed the ad and is back in the game.</summary>
    public event EventHandler? Closed;

    /// <summary>Starts loading an ad.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="request"/> is null.</exception>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsDestroyed) LoadCore(request);
    }

    /// <summary>Puts the ad on screen (what that means depends on the format).</summary>
    public void Show()
    {
        if (!IsDestroyed) ShowCore();
    }

    /// <summary>Releases the ad for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        DestroyCore();
    }

    protected abstract void LoadCore(AdRequest request);
    protected abstract void ShowCore();
    protected abstract void DestroyCore();

    protected void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    protected void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
