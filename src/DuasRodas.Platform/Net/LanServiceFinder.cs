using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using DuasRodas.Protocol;
using LiteNetLib;

namespace DuasRodas.Platform.Net;

/// <summary>
/// Finds room services on the local network: broadcasts the discovery question and lists the
/// services that answer, by address, forgetting those that stop answering.
/// </summary>
/// <remarks>
/// Main thread only. The socket is opened by <see cref="Start"/> and read in <see cref="Poll"/>;
/// LiteNetLib's own threads only queue what arrives. The question goes to the limited broadcast
/// address and to the broadcast address of every IPv4 interface that is up, so a machine with
/// several networks asks on each.
/// </remarks>
public sealed class LanServiceFinder : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private double _now;
    private readonly Dictionary<string, (LanService Service, double SeenAt)> _found = new(StringComparer.Ordinal);
    private readonly int _questionPort;
    private NetManager? _net;

    /// <summary>Creates a finder that asks on <paramref name="questionPort"/> (the discovery port unless a test says otherwise).</summary>
    public LanServiceFinder(int questionPort = LanDiscovery.Port)
    {
        _questionPort = questionPort;
        _listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => Heard(from, reader.GetRemainingBytesSpan(), _now);
        _listener.ConnectionRequestEvent += request => request.Reject();
    }

    /// <summary>A service is dropped from <see cref="Services"/> when it has not answered for this long, in seconds.</summary>
    public double ForgetAfter { get; set; } = 6;

    /// <summary>The services that answered recently, by name.</summary>
    public IReadOnlyList<LanService> Services => [.. _found.Values.Select(f => f.Service).OrderBy(s => s.Name, StringComparer.Ordinal).ThenBy(s => s.Address, StringComparer.Ordinal)];

    /// <summary>True while the socket is open.</summary>
    public bool IsRunning => _net is not null;

    /// <summary>Opens the socket on any free port; false when the system refuses.</summary>
    public bool Start()
    {
        if (_net is not null)
            return true;
        var net = new NetManager(_listener)
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = false,
            IPv6Enabled = false,
            AutoRecycle = true,
            UnsyncedEvents = false,
        };
        if (!net.Start(IPAddress.Any, IPAddress.IPv6None, 0))
            return false;
        _net = net;
        return true;
    }

    /// <summary>Sends the question once; answers arrive in later <see cref="Poll"/> calls.</summary>
    public void Ask()
    {
        if (_net is not { } net)
            return;
        byte[] question = LanDiscovery.Question();
        net.SendBroadcast(question, _questionPort);
        foreach (var address in InterfaceBroadcasts())
            net.SendUnconnectedMessage(question, new IPEndPoint(address, _questionPort));
    }

    /// <summary>Takes the answers that arrived and forgets services silent for <see cref="ForgetAfter"/>; <paramref name="now"/> in seconds.</summary>
    public void Poll(double now)
    {
        if (_net is not { } net)
            return;
        _now = now;
        net.PollEvents();
        foreach (var (key, entry) in _found.ToArray())
        {
            if (now - entry.SeenAt > ForgetAfter)
                _found.Remove(key);
        }
    }

    /// <summary>Closes the socket and forgets every service.</summary>
    public void Stop()
    {
        _net?.Stop();
        _net = null;
        _found.Clear();
    }

    /// <summary>Same as <see cref="Stop"/>.</summary>
    public void Dispose() => Stop();

    private static IEnumerable<IPAddress> InterfaceBroadcasts()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            yield break;
        }
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown) || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily != AddressFamily.InterNetwork || unicast.IPv4Mask is not { } mask)
                    continue;
                byte[] ip = unicast.Address.GetAddressBytes(), m = mask.GetAddressBytes();
                var broadcast = new byte[4];
                for (int i = 0; i < 4; i++)
                    broadcast[i] = (byte)(ip[i] | ~m[i]);
                yield return new IPAddress(broadcast);
            }
        }
    }

    private void Heard(IPEndPoint from, ReadOnlySpan<byte> data, double now)
    {
        if (!LanDiscovery.TryReadAnswer(data, out string name, out int port, out int players))
            return;
        string address = string.Create(CultureInfo.InvariantCulture, $"{from.Address}:{port}");
        _found[address] = (new LanService(name.Length > 0 ? name : from.Address.ToString(), address, players), now);
    }
}
