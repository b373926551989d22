using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService;
using DuasRodas.RoomService.Discovery;
using DuasRodas.RoomService.Server;

namespace DuasRodas.Desktop.Online;

/// <summary>
/// The room service of this computer, on a fixed port: the first copy of the game that needs it
/// starts it, and every later copy finds the port taken and joins that one. Closed to the network
/// (loopback only) until the player opens it to the local network; then it listens on every
/// address and answers discovery.
/// </summary>
/// <remarks>
/// Main thread only. It serves the room client as its <see cref="ILocalRoomService"/>: each time
/// the client connects it asks for <see cref="Address"/>, which starts the service here when no
/// other copy holds the port, so a copy whose host went away takes the service over.
/// </remarks>
internal sealed class EmbeddedRoomHost : ILocalRoomHost, ILocalRoomService
{
    private readonly RoomClientSettings _settings;
    private readonly string _name;
    private RoomServer? _server;
    private LanDiscoveryResponder? _discovery;
    private bool _open;

    public EmbeddedRoomHost(RoomClientSettings settings, string name)
    {
        _settings = settings;
        _name = name;
    }

    private int Port => _settings.EmbeddedServerPort == 0 ? LanDiscovery.ServicePort : _settings.EmbeddedServerPort;

    /// <summary>Where clients on this computer connect; asking does not start anything.</summary>
    public string Address => _server?.Address ?? string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{Port}");

    /// <summary>Asked by the room client as it connects: the service starts here unless another copy holds the port.</summary>
    string ILocalRoomService.Address
    {
        get
        {
            TryStart(_open ? "0.0.0.0" : "127.0.0.1");
            return Address;
        }
    }

    public bool RunsHere => _server is { IsRunning: true };

    public bool IsRunning => RunsHere;

    public bool IsOpenToLan => RunsHere && _open;

    public IReadOnlyList<string> LanAddresses => IsOpenToLan ? [.. LocalAddresses().Select(a => string.Create(CultureInfo.InvariantCulture, $"{a}:{_server!.Port}"))] : [];

    public bool SetOpenToLan(bool open, out string reason)
    {
        reason = string.Empty;
        if (open == IsOpenToLan)
            return true;
        if (_server is null && !TryStart(open ? "0.0.0.0" : "127.0.0.1"))
        {
            reason = "Outra cópia do jogo já mantém o servidor deste computador; abra a rede local nela.";
            return false;
        }
        Close();
        if (!TryStart(open ? "0.0.0.0" : "127.0.0.1"))
        {
            reason = string.Create(CultureInfo.InvariantCulture, $"A porta {Port} está ocupada; o servidor deste computador não pôde ser reaberto.");
            return false;
        }
        if (open && _discovery is null)
        {
            var server = _server!;
            var discovery = new LanDiscoveryResponder(_name, server.Port, () => server.ClientCount);
            try
            {
                discovery.Start();
                _discovery = discovery;
            }
            catch (InvalidOperationException)
            {
                discovery.Dispose();
                reason = string.Create(CultureInfo.InvariantCulture, $"Aberto pelo endereço, mas a busca na rede (porta {LanDiscovery.Port}) está ocupada.");
            }
        }
        _open = open;
        return true;
    }

    public void Dispose() => Close();

    /// <summary>Starts the service on <paramref name="bind"/> unless it runs already; false when the port is taken (another copy holds it).</summary>
    private bool TryStart(string bind)
    {
        if (_server is { IsRunning: true })
            return true;
        // Asked first with a plain socket, so that the usual case of a second copy (the port is the first copy's)
        // costs no failed start of a server.
        if (!PortFree(bind, Port))
            return false;
        var server = new RoomServer(new RoomServerSettings { BindAddress = bind, Port = Port, AppId = _settings.AppId });
        try
        {
            server.Start();
        }
        catch (InvalidOperationException)
        {
            server.Dispose();
            return false;
        }
        _server = server;
        _open = bind != "127.0.0.1";
        return true;
    }

    private static bool PortFree(string bind, int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            probe.Bind(new IPEndPoint(IPAddress.Parse(bind), port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private void Close()
    {
        _discovery?.Dispose();
        _discovery = null;
        _server?.Dispose();
        _server = null;
    }

    private static IEnumerable<IPAddress> LocalAddresses()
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
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                if (unicast.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(unicast.Address))
                    yield return unicast.Address;
            }
        }
    }
}
