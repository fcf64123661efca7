namespace Rollaway.Game.Ads.Sdk;

/// <summary>A banner of the ads SDK: a strip that stays on screen while the game runs.</summary>
/// <remarks>
/// A loaded banner appears by itself unless it was hidden. Events are raised on the main thread, never inside
/// the call that caused them. After <see cref="Destroy"/> the banner raises nothing and its calls do nothing.
/// </remarks>
public abstract class BannerView
{
    /// <exception cref="ArgumentNullException">When <paramref name="adUnitId"/> is null.</exception>
    protected BannerView(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>True once <see cref="Destroy"/> has been called.</summary>
    protected bool IsDestroyed { get; private set; }

    /// <summary>An ad has arrived for the banner.</summary>
    public event EventHandler? Loaded;

    /// <summary>No ad could be loaded; the arguments say why.</summary>
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;

    /// <summary>The viewer tapped the banner and its ad is opening over the game.</summary>
    public event EventHandler? Opening;

    /// <summary>The viewer came back to the game from the banner's ad.</summary>
    public event EventHandler? Closed;

    /// <summary>Starts loading an ad for the banner.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="request"/> is null.</exception>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsDestroyed) LoadCore(request);
    }

    /// <summary>Shows the banner again after <see cref="Hide"/>.</summary>
    public void Show()
    {
        if (!IsDestroyed) ShowCore();
    }

    /// <summary>Takes the banner off the screen; it keeps its ad.</summary>
    public void Hide()
    {
        if (!IsDestroyed) HideCore();
    }

    /// <summary>Removes the banner for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        DestroyCore();
    }

    protected abstract void LoadCore(AdRequest request);
    protected abstract void ShowCore();
    protected abstract void HideCore();
    protected abstract void DestroyCore();

    protected void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    protected void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
