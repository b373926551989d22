using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using DuasRodas.Protocol;
using LiteNetLib;

namespace DuasRodas.Platform.Net;

/// <summary>
/// The room client over LiteNetLib: UDP to a room server, reliable ordered messages for
/// everything but state streams, which travel sequenced (newest wins).
/// </summary>
/// <remarks>
/// LiteNetLib receives and sends on its own threads, but it only queues what arrives
/// (<c>UnsyncedEvents</c> is off): every event is handled inside <see cref="RoomClient.Poll"/>,
/// which drains the queue on the main thread. When <see cref="RoomClientSettings.ServerAddress"/>
/// is empty, the first <see cref="RoomClient.Connect"/> starts a service on this computer through the
/// starter the program handed in; it lives until the client is disposed.
/// </remarks>
public sealed class OnlineRoomClient : RoomClient
{
    private const int ConnectAttemptDelayMs = 250;

    private readonly Listener _listener;
    private readonly bool _manualMode;
    private NetManager? _net;
    private NetPeer? _peer;
    private NetManager? _closed;
    private NetManager? _leaving;
    private bool _polling;
    private readonly Func<RoomClientSettings, ILocalRoomService>? _startLocalService;
    private ILocalRoomService? _embedded;
    private long _lastUpdateTicks;
    private bool _sent;
    private Socket? _probe;
    private long _probeSentTicks;

    /// <summary>Creates a disconnected client.</summary>
    /// <param name="settings">The connection settings.</param>
    /// <param name="startLocalService">
    /// Starts a room service on this computer when <paramref name="settings"/> name no server (it may throw
    /// <see cref="InvalidOperationException"/> when it cannot); without it such a client cannot connect.
    /// </param>
    public OnlineRoomClient(RoomClientSettings settings, Func<RoomClientSettings, ILocalRoomService>? startLocalService = null)
        : this(settings, manualMode: false, clockMs: null)
    {
        _startLocalService = startLocalService;
    }

    /// <summary>
    /// A client whose LiteNetLib runs without threads of its own (sockets are read and written
    /// inside <see cref="RoomClient.Poll"/>): for programs that drive thousands of clients, such as
    /// the load benchmark.
    /// </summary>
    internal OnlineRoomClient(RoomClientSettings settings, bool manualMode, Func<long>? clockMs)
        : base(settings, clockMs)
    {
        _listener = new Listener(this);
        _manualMode = manualMode;
    }

    /// <summary>
    /// The loopback address a client talking to this machine listens on (127.0.0.1 unless set):
    /// lets a program that drives thousands of clients spread them over several addresses.
    /// </summary>
    internal IPAddress LoopbackAddress { get; init; } = IPAddress.Loopback;

    /// <summary>Whether the transport counts its bytes (<see cref="BytesSent"/>, <see cref="BytesReceived"/>): for the benchmarks.</summary>
    internal bool CountBytes { get; init; }

    /// <summary>Bytes the transport sent, UDP payloads with LiteNetLib's headers; 0 unless <see cref="CountBytes"/>.</summary>
    internal long BytesSent => _net?.Statistics.BytesSent ?? 0;

    /// <summary>Bytes the transport received; 0 unless <see cref="CountBytes"/>.</summary>
    internal long BytesReceived => _net?.Statistics.BytesReceived ?? 0;

    /// <summary>The service on this computer that this client started, if it started one.</summary>
    public ILocalRoomService? EmbeddedServer => _embedded;

    /// <inheritdoc/>
    protected override bool OpenTransport(byte[] hello)
    {
        string address = Settings.ServerAddress;
        if (Settings.UsesEmbeddedServer)
        {
            if (_startLocalService is null)
                return false;
            try
            {
                _embedded ??= _startLocalService(Settings);
            }
            catch (InvalidOperationException)
            {
                return false;
            }
            address = _embedded.Address;
        }
        if (!RoomClientSettings.TryParseAddress(address, out string host, out int port) || Resolve(host) is not { } ip)
            return false;

        var net = new NetManager(_listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            IPv6Enabled = false,
            DisconnectTimeout = (int)Settings.DisconnectTimeout.TotalMilliseconds,
            ReconnectDelay = ConnectAttemptDelayMs,
            MaxConnectAttempts = System.Math.Max(1, (int)System.Math.Ceiling(Settings.ConnectTimeout.TotalMilliseconds / ConnectAttemptDelayMs)),
        };
        // Thousands of thread-less clients in one process each keep a small pool; pooled packets
        // are long-lived objects that every garbage collection has to look through.
        if (_manualMode)
            net.PacketPoolSize = 64;
        net.EnableStatistics = CountBytes;
        // A client talking to this machine listens on loopback only.
        var local = IPAddress.IsLoopback(ip) ? LoopbackAddress : IPAddress.Any;
        if (!net.Start(local, IPAddress.IPv6None, 0, _manualMode))
            return false;
        var peer = net.Connect(new IPEndPoint(ip, port), hello);
        if (peer is null)
        {
            net.Stop(false);
            return false;
        }
        _net = net;
        _peer = peer;
        _lastUpdateTicks = Stopwatch.GetTimestamp();
        return true;
    }

    /// <inheritdoc/>
    protected override bool SendToServer(ReadOnlySpan<byte> message, bool sequenced)
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer || TransportSilent)
            return false;
        peer.Send(message, sequenced ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        _sent = true;
        return true;
    }

    /// <inheritdoc/>
    protected override bool TransportSilent =>
        _peer is { } peer && peer.TimeSinceLastPacket > Settings.SilenceLimit.TotalMilliseconds;

    /// <inheritdoc/>
    protected override void PollTransport()
    {
        if (_net is not { } net)
            return;
        _polling = true;
        try
        {
            if (_manualMode)
                ManualUpdate(net);
            net.PollEvents();
        }
        finally
        {
            _polling = false;
        }
        // A manager whose connection ended during PollEvents (by the server, or by a callback that
        // disconnected) is stopped only once that call is over.
        _closed?.Stop(false);
        _closed = null;
        _leaving?.Stop(true);
        _leaving = null;
    }

    /// <inheritdoc/>
    protected override void FlushTransport()
    {
        if (!_sent || _net is not { } net)
            return;
        _sent = false;
        if (_manualMode)
            ManualUpdate(net);
        else
            net.TriggerUpdate();
    }

    /// <inheritdoc/>
    protected override void CloseTransport()
    {
        var net = _net;
        _net = null;
        _peer = null;
        if (_polling)
            _leaving = net;
        else
            net?.Stop(true);
    }

    /// <inheritdoc/>
    protected override bool ServerPortClosed()
    {
        // A connected datagram socket learns from the machine's answer (port unreachable) that nothing listens.
        try
        {
            if (_probe is null)
            {
                if (!RoomClientSettings.TryParseAddress(_embedded?.Address ?? Settings.ServerAddress, out string host, out int port)
                    || Resolve(host) is not { } ip)
                    return false;
                _probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
                _probe.Connect(new IPEndPoint(ip, port));
                _probeSentTicks = 0;
            }
            var buffer = new byte[1];
            while (_probe.Available > 0)
                _probe.Receive(buffer);
            long now = Stopwatch.GetTimestamp();
            if (now - _probeSentTicks > Stopwatch.Frequency / 4)
            {
                _probeSentTicks = now;
                // One byte is no message of LiteNetLib's: a live server drops it.
                _probe.Send(buffer);
            }
            return false;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.ConnectionRefused or SocketError.ConnectionReset)
        {
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <inheritdoc/>
    protected override void ForgetServerPort()
    {
        _probe?.Dispose();
        _probe = null;
    }

    /// <inheritdoc/>
    protected override void AbandonTransport()
    {
        var net = _net;
        _net = null;
        _peer = null;
        if (_polling)
            _closed = net;
        else
            net?.Stop(false);
    }

    /// <inheritdoc/>
    protected override void ReleaseTransport()
    {
        ForgetServerPort();
        _embedded?.Dispose();
        _embedded = null;
    }

    private void ManualUpdate(NetManager net)
    {
        long now = Stopwatch.GetTimestamp();
        float elapsedMs = (float)((now - _lastUpdateTicks) * 1000.0 / Stopwatch.Frequency);
        _lastUpdateTicks = now;
        net.ManualUpdate(elapsedMs);
    }

    private static IPAddress? Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var ip))
            return ip.AddressFamily == AddressFamily.InterNetwork ? ip : null;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        try
        {
            return Dns.GetHostAddresses(host).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (SocketException)
        {
            return null;
        }
    }

    private static DisconnectCause CauseOf(DisconnectInfo info)
    {
        byte reason = info.AdditionalData is { AvailableBytes: >= 1 } data ? data.PeekByte() : (byte)0;
        return info.Reason switch
        {
            DisconnectReason.ConnectionRejected => CloseReasons.OfRefusal((CloseReason)reason),
            DisconnectReason.RemoteConnectionClose => CloseReasons.OfClose((CloseReason)reason),
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionFailed => DisconnectCause.ConnectFailed,
            DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost => DisconnectCause.ServerUnreachable,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientRequest,
            DisconnectReason.InvalidProtocol => DisconnectCause.IncompatibleVersion,
            _ => DisconnectCause.DisconnectedByServer,
        };
    }

    private sealed class Listener(OnlineRoomClient client) : INetEventListener
    {
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (peer != client._peer)
                return;
            client._closed = client._net;
            client._net = null;
            client._peer = null;
            client.OnTransportClosed(CauseOf(disconnectInfo));
        }

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            if (peer == client._peer)
                client.OnTransportMessage(reader.GetRemainingBytesSpan());
        }

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency)
        {
        }

        public void OnMessageDelivered(NetPeer peer, object userData)
        {
        }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
        {
        }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
        {
        }
    }
}
