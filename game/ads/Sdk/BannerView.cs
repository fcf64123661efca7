namespace Rollaway.Game.Ads.Sdk;

/// <summary>A banner of the ads SDK: a strip that stays on screen while the game runs.</summary>
/// <remarks>
/// A loaded banner appears by itself unless it was hidden; <see cref="DestroyableAd.Show"/> brings it back after
/// <see cref="Hide"/>. Its opening and closed events mean the viewer tapped it and its ad opened over the game, then
/// came back. Events are raised on the main thread, never inside the call that caused them. After
/// <see cref="DestroyableAd.Destroy"/> the banner raises nothing and its calls do nothing.
/// </remarks>
public abstract class BannerView : DestroyableAd
{
    /// <exception cref="ArgumentNullException">When <paramref name="adUnitId"/> is null.</exception>
    protected BannerView(string adUnitId, AdSize size, AdPosition position) : base(adUnitId)
    {
        Size = size;
        Position = position;
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>Takes the banner off the screen; it keeps its ad.</summary>
    public void Hide()
    {
        if (!IsDestroyed) HideCore();
    }

    protected abstract void HideCore();
}
