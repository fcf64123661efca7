using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Ads.Local;

/// <summary>Draws the local network's house ads: the banner strip and the full-screen interstitial and rewarded pages.</summary>
internal sealed class HouseAdScreen
{
    private readonly LocalAdNetwork _network;

    public HouseAdScreen(LocalAdNetwork network) => _network = network;

    public void Build(SceneObject host) { }

    public void Refresh() { }
}
