using System.Net.NetworkInformation;

namespace Engine;

/// <summary>What reachability needs to know of one network interface.</summary>
internal sealed record NetworkInterfaceFacts(string Name, NetworkInterfaceType Type, OperationalStatus Status, bool HasRoutableAddress);
