using System.Net.NetworkInformation;

namespace Rollaway.Engine.Device;

/// <summary>What <see cref="SystemNetworkStatus"/> needs to know about one network interface.</summary>
internal readonly record struct InterfaceFacts(NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);
