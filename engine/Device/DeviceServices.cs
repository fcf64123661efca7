namespace Rollaway.Engine.Device;

/// <summary>Everything the game asks of the device: network state, vibration, URLs, quitting and the log.</summary>
public sealed class DeviceServices
{
    /// <summary>Bundles the given services.</summary>
    public DeviceServices(INetworkStatus network, IVibration vibration, IUrlOpener urls, IAppLifetime lifetime, Log log)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(vibration);
        ArgumentNullException.ThrowIfNull(urls);
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(log);
        Network = network;
        Vibration = vibration;
        Urls = urls;
        Lifetime = lifetime;
        Log = log;
    }

    /// <summary>How the device can reach the internet; cheap enough to read every frame.</summary>
    public INetworkStatus Network { get; }

    /// <summary>The device's vibration: nothing on a desktop, a counter in tests.</summary>
    public IVibration Vibration { get; }

    /// <summary>Opens a page in the system's browser.</summary>
    public IUrlOpener Urls { get; }

    /// <summary>Quitting the game.</summary>
    public IAppLifetime Lifetime { get; }

    /// <summary>The log the engine and the game write to.</summary>
    public Log Log { get; }

    /// <summary>
    /// Fakes for tests: a <see cref="FakeNetworkStatus"/> (online), a <see cref="CountingVibration"/>,
    /// a <see cref="RecordingUrlOpener"/> that takes the pages of the "content" folder next to the program, an
    /// <see cref="AppLifetime"/> and a log that is not echoed to the console.
    /// </summary>
    public static DeviceServices ForTests() =>
        new(new FakeNetworkStatus(), new CountingVibration(), new RecordingUrlOpener(Path.Combine(AppContext.BaseDirectory, "content")),
            new AppLifetime(), new Log { EchoToConsole = false });

    /// <summary>The desktop's real services, writing to <paramref name="log"/>.</summary>
    /// <param name="log">The app's log (usually with a file attached in the data folder).</param>
    /// <param name="offline">The app's offline setting: the network then always reads as not reachable.</param>
    /// <param name="pagesFolder">The content folder, whose .html pages are the only files the URL opener opens.</param>
    public static DeviceServices ForDesktop(Log log, bool offline, string pagesFolder)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(pagesFolder);
        return new(new SystemNetworkStatus { ForceOffline = offline }, new DesktopVibration(), new SystemUrlOpener(log, pagesFolder), new AppLifetime(), log);
    }
}
