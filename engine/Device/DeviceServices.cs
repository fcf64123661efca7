namespace Rollaway.Engine.Device;

/// <summary>Everything the game asks of the device: network state, vibration, opening addresses, quitting and the log.</summary>
public sealed class DeviceServices
{
    public DeviceServices(INetworkStatus network, IVibration vibration, IUrlOpener urls, IAppLifetime lifetime, Log log)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        Vibration = vibration ?? throw new ArgumentNullException(nameof(vibration));
        Urls = urls ?? throw new ArgumentNullException(nameof(urls));
        Lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
        Log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public INetworkStatus Network { get; }

    public IVibration Vibration { get; }

    public IUrlOpener Urls { get; }

    public IAppLifetime Lifetime { get; }

    public Log Log { get; }

    /// <summary>Fakes for tests: online, a counting motor, recorded addresses, a quiet log.</summary>
    public static DeviceServices ForTests() =>
        new(new FakeNetworkStatus(), new CountingVibration(), new RecordingUrlOpener(), new AppLifetime(), new Log { EchoToConsole = false });
}
