/*
 * Checks how the network probe turns a list of interface types and states into a reachability
 * value. The list comes from a function passed to the probe, so the cases do not depend on the
 * machine; one last test asks the real machine.
 */
using System.Net.NetworkInformation;
using Engine.Platform;
using static System.Net.NetworkInformation.NetworkInterfaceType;
using static System.Net.NetworkInformation.OperationalStatus;

namespace Engine.Tests.Platform;

public class NetworkProbeTests
{
    /// <summary>
    /// An Ethernet interface that is down and a tunnel that is up both leave the result at not
    /// reachable. With carrier and Ethernet both up the local network wins, even though the carrier
    /// is listed first.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(Loopback, Up)], NetworkReachability.NotReachable },
        { [(Loopback, Up), (Ethernet, Down), (Tunnel, Up)], NetworkReachability.NotReachable },
        { [(Loopback, Up), (Ethernet, Up)], NetworkReachability.ViaLocalAreaNetwork },
        { [(Wireless80211, Up)], NetworkReachability.ViaLocalAreaNetwork },
        { [(Wwanpp, Up)], NetworkReachability.ViaCarrier },
        { [(Wwanpp, Up), (Ethernet, Up)], NetworkReachability.ViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Any_interface_up_other_than_loopback_counts_as_online((NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        var probe = new NetworkProbe(new MemoryLog(), () => interfaces);
        Assert.Equal(expected, probe.Query());
        Assert.Equal(expected != NetworkReachability.NotReachable, probe.IsReachable());
    }

    [Fact]
    public void A_probe_that_fails_assumes_online_and_says_so_once()
    {
        var log = new MemoryLog();
        var probe = new NetworkProbe(log, () => throw new NetworkInformationException());

        Assert.True(probe.IsReachable());
        Assert.True(probe.IsReachable());
        // Both queries fail, but only the first one logs, so repeated polling does not fill the
        // log.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_machine_probe_answers()
    {
        // The answer depends on the machine, so only its being a defined value can be checked.
        Assert.True(Enum.IsDefined(new NetworkProbe(new MemoryLog()).Query()));
    }
}
