using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Rollaway.Engine.Device;

/// <summary>The desktop's network state, read from the operating system's network interfaces.</summary>
/// <remarks>
/// Any interface that is up, is neither loopback nor a tunnel and has a routable address means
/// <see cref="NetworkReachability.LocalNetwork"/>; if the only such interfaces are mobile links (PPP, WWAN)
/// it is <see cref="NetworkReachability.CarrierData"/>. The answer is kept for about a second of wall time;
/// after that the next read starts a refresh on a pool thread and returns the kept answer, so a read never
/// stalls a frame (the system is first asked in the background when the reader is created; a read before that
/// answer arrives asks directly). <see cref="ForceOffline"/> (the
/// app's offline setting) makes it report <see cref="NetworkReachability.NotReachable"/>.
/// </remarks>
internal sealed class SystemNetworkStatus : INetworkStatus
{
    /// <summary>How long an answer is kept, in milliseconds of wall time.</summary>
    public const int RefreshMilliseconds = 1000;

    private readonly object _gate = new();
    private NetworkReachability _cached;
    private long _cachedAt;
    private bool _hasAnswer;
    private bool _refreshing;

    /// <summary>Creates the reader and asks the system once in the background, so the first read is usually cheap.</summary>
    public SystemNetworkStatus()
    {
        _refreshing = true;
        ThreadPool.UnsafeQueueUserWorkItem(static s => ((SystemNetworkStatus)s!).Refresh(), this);
    }

    /// <summary>When true the device reports no network, whatever the system says.</summary>
    public bool ForceOffline { get; set; }

    /// <inheritdoc/>
    public NetworkReachability Reachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            long now = Environment.TickCount64;
            lock (_gate)
            {
                if (_hasAnswer)
                {
                    if (now - _cachedAt >= RefreshMilliseconds && !_refreshing)
                    {
                        _refreshing = true;
                        ThreadPool.UnsafeQueueUserWorkItem(static s => ((SystemNetworkStatus)s!).Refresh(), this);
                    }
                    return _cached;
                }
            }
            Refresh();
            lock (_gate) return _cached;
        }
    }

    private void Refresh()
    {
        NetworkReachability answer = Ask();
        lock (_gate)
        {
            _cached = answer;
            _cachedAt = Environment.TickCount64;
            _hasAnswer = true;
            _refreshing = false;
        }
    }

    private static NetworkReachability Ask()
    {
        try
        {
            var facts = new List<InterfaceFacts>();
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                facts.Add(new InterfaceFacts(ni.NetworkInterfaceType, ni.OperationalStatus, HasRoutableAddress(ni)));
            }
            return Classify(facts);
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>The reachability that a set of interfaces gives.</summary>
    internal static NetworkReachability Classify(IEnumerable<InterfaceFacts> interfaces)
    {
        bool carrier = false;
        foreach (InterfaceFacts f in interfaces)
        {
            if (f.Status != OperationalStatus.Up || !f.HasRoutableAddress) continue;
            switch (f.Type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Ppp:
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                    carrier = true;
                    continue;
                default:
                    return NetworkReachability.LocalNetwork;
            }
        }
        return carrier ? NetworkReachability.CarrierData : NetworkReachability.NotReachable;
    }

    private static bool HasRoutableAddress(NetworkInterface ni)
    {
        try
        {
            foreach (UnicastIPAddressInformation u in ni.GetIPProperties().UnicastAddresses)
            {
                if (IsRoutable(u.Address)) return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }

    /// <summary>False for loopback and link-local addresses, which every interface has without a network.</summary>
    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) return !address.IsIPv6LinkLocal;
        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        Span<byte> b = stackalloc byte[4];
        address.TryWriteBytes(b, out _);
        // 169.254.x.x is what an interface gives itself when no network answered
        return !(b[0] == 169 && b[1] == 254) && !(b[0] == 0);
    }
}
