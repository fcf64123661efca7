using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Ads.Local;

/// <summary>The local ad network's own surviving object: its timed routines carry the network's delays, and once a frame it refreshes the house-ad screen.</summary>
internal sealed class LocalAdNetworkDriver : Component
{
    public LocalAdNetwork? Network;

    protected override void OnFrame() => Network?.Tick();
}
