namespace Rollaway.Game.Ads.Sdk;

/// <summary>A full-screen ad of the ads SDK shown at a pause in the game; one ad per load.</summary>
/// <remarks>
/// Events are raised on the main thread, never inside the call that caused them. Showing an ad uses it up:
/// <see cref="IsLoaded"/> is false again once it is on screen. After <see cref="Destroy"/> the ad raises nothing.
/// </remarks>
public abstract class InterstitialAd
{
    /// <exception cref="ArgumentNullException">When <paramref name="adUnitId"/> is null.</exception>
    protected InterstitialAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>True once <see cref="Destroy"/> has been called.</summary>
    protected bool IsDestroyed { get; private set; }

    /// <summary>An ad is loaded and can be shown.</summary>
    public abstract bool IsLoaded { get; }

    /// <summary>The ad has loaded.</summary>
    public event EventHandler? Loaded;

    /// <summary>No ad could be loaded; the arguments say why.</summary>
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>The ad is opening over the game.</summary>
    public event EventHandler? Opening;

    /// <summary>The viewer closed the ad.</summary>
    public event EventHandler? Closed;

    /// <summary>Starts loading an ad.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="request"/> is null.</exception>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsDestroyed) LoadCore(request);
    }

    /// <summary>Shows the loaded ad; does nothing when none is loaded.</summary>
    public void Show()
    {
        if (!IsDestroyed) ShowCore();
    }

    /// <summary>Releases the ad for good (an ad on screen is taken off without a closed event).</summary>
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
