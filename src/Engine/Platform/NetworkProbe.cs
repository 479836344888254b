using System.Net.NetworkInformation;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// The desktop's answer to "is the internet reachable": some network interface other than loopback is up.
/// It cannot see past the router, but it does notice a pulled cable or a switched-off radio, which is
/// what the game's network dialog is for. Hosts pass <see cref="IsReachable"/> as the runtime's query.
/// </summary>
public sealed class NetworkProbe
{
    private readonly ILogSink _log;
    private readonly Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> _interfaces;
    private bool _failureLogged;

    public NetworkProbe(ILogSink log) : this(log, ListInterfaces) { }

    internal NetworkProbe(ILogSink log, Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> interfaces)
    {
        _log = log;
        _interfaces = interfaces;
    }

    public NetworkReachability Query()
    {
        IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> list;
        try
        {
            list = _interfaces().ToList();
        }
        catch (NetworkInformationException e)
        {
            // Better to try the network and fail than to lock the player out on a probe error.
            if (!_failureLogged) _log.Warning("cannot list network interfaces; assuming online: " + e.Message);
            _failureLogged = true;
            return NetworkReachability.ViaLocalAreaNetwork;
        }
        var best = NetworkReachability.NotReachable;
        foreach (var (type, status) in list)
        {
            if (status != OperationalStatus.Up) continue;
            switch (type)
            {
                case NetworkInterfaceType.Loopback:
                case NetworkInterfaceType.Tunnel:
                    continue;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                case NetworkInterfaceType.Ppp:
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ViaCarrier;
                    break;
                default:
                    return NetworkReachability.ViaLocalAreaNetwork;
            }
        }
        return best;
    }

    public bool IsReachable() => Query() != NetworkReachability.NotReachable;

    private static IEnumerable<(NetworkInterfaceType, OperationalStatus)> ListInterfaces() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus));
}
