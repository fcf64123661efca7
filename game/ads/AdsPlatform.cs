using System.Runtime.CompilerServices;
using Rollaway.Engine;
using Rollaway.Game.Ads.Local;
using Rollaway.Game.Ads.Sdk;

namespace Rollaway.Game.Ads;

/// <summary>Which ads SDK the ad components of a runtime talk to.</summary>
/// <remarks>
/// Unless something else was chosen with <see cref="Use"/>, a runtime gets the local ad network that ships
/// with the game, with <see cref="LocalAdNetwork.DefaultSettings"/>. The ad service and every stand-alone
/// rewarded video of one runtime share the same SDK, as on a phone.
/// </remarks>
public static class AdsPlatform
{
    private static readonly ConditionalWeakTable<Runtime, IAdsSdk> Sdks = new();

    /// <summary>The SDK of <paramref name="runtime"/>, creating the local ad network on first use.</summary>
    /// <exception cref="ArgumentNullException">When <paramref name="runtime"/> is null.</exception>
    public static IAdsSdk SdkFor(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Sdks.GetValue(runtime, static r => new LocalAdNetwork(r, LocalAdNetwork.DefaultSettings.Clone()));
    }

    /// <summary>Makes the ad components of <paramref name="runtime"/> use <paramref name="sdk"/> (the app, tests).</summary>
    /// <remarks>Call it before the ad service first talks to the SDK; components that already hold an SDK keep it.</remarks>
    /// <exception cref="ArgumentNullException">When an argument is null.</exception>
    public static void Use(Runtime runtime, IAdsSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sdk);
        Sdks.AddOrUpdate(runtime, sdk);
    }
}
