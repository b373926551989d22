using System.Net;
using System.Net.Sockets;

namespace DuasRodas.TestSupport.Net;

/// <summary>Loopback ports for services that tests and benchmarks start.</summary>
public static class Ports
{
    /// <summary>A UDP port nothing listens on now, as the system hands it out.</summary>
    public static int FreeUdp()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
