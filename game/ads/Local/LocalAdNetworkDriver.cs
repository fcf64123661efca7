using Rollaway.Engine.Scenes;

namespace Rollaway.Game.Ads.Local;

/// <summary>Runs the local ad network once a frame, on the main thread, from the network's own surviving object.</summary>
internal sealed class LocalAdNetworkDriver : Component
{
    public LocalAdNetwork? Network;

    protected override void OnFrame() => Network?.Tick();
}
