namespace Rollaway.Game.Ads.Sdk;

/// <summary>A full-screen ad of the ads SDK that grants a reward when watched to its end; one ad per load.</summary>
/// <remarks>
/// Events are raised on the main thread, never inside the call that caused them. A watched ad reports
/// <see cref="RewardEarned"/> before <see cref="Closed"/>; an ad closed early reports only <see cref="Closed"/>.
/// A failed load raises nothing: the ad just stays not loaded. A rewarded ad has no destroy call: the game simply drops it.
/// </remarks>
public abstract class RewardedAd
{
    /// <exception cref="ArgumentNullException">When <paramref name="adUnitId"/> is null.</exception>
    protected RewardedAd(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    /// <summary>An ad is loaded and can be shown.</summary>
    public abstract bool IsLoaded { get; }

    /// <summary>The ad has loaded.</summary>
    public event EventHandler? Loaded;

    /// <summary>The ad is opening over the game.</summary>
    public event EventHandler? Opening;

    /// <summary>A show request could not put the ad on screen; the arguments say why.</summary>
    public event EventHandler<AdFailedEventArgs>? FailedToShow;

    /// <summary>The viewer watched the ad to its end and earned the reward.</summary>
    public event EventHandler<Reward>? RewardEarned;

    /// <summary>The viewer closed the ad.</summary>
    public event EventHandler? Closed;

    /// <summary>Starts loading an ad.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="request"/> is null.</exception>
    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCore(request);
    }

    /// <summary>Shows the ad; when it cannot, <see cref="FailedToShow"/> follows.</summary>
    public void Show() => ShowCore();

    protected abstract void LoadCore(AdRequest request);
    protected abstract void ShowCore();

    protected void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    protected void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    protected void RaiseFailedToShow(string message) => FailedToShow?.Invoke(this, new AdFailedEventArgs(message));
    protected void RaiseRewardEarned(Reward reward) => RewardEarned?.Invoke(this, reward);
    protected void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
