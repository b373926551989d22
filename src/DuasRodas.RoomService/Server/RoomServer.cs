using System.Net;
using System.Net.Sockets;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Cluster;
using DuasRodas.RoomService.Rooms;
using LiteNetLib;

namespace DuasRodas.RoomService.Server;

/// <summary>
/// The room service on a UDP port: LiteNetLib frames, batches and delivers; a
/// <see cref="RoomHost"/> holds the rooms.
/// </summary>
/// <remarks>
/// <para>
/// Start it once; <see cref="Stop"/> (or <see cref="Dispose"/>) tells every client that the server
/// is shutting down and waits for the loop to end. The public members may be called from any
/// thread.
/// </para>
/// <para>
/// Threads: messages are handled as they arrive, on LiteNetLib's receive thread; connections,
/// disconnections and the timed work (stream relays, room-list updates) on the server's own loop
/// thread. One lock keeps the rooms to one thread at a time. Handing every message over to the
/// loop thread instead was measured to add tens of milliseconds under load.
/// </para>
/// <para>
/// Messages to one client produced in one pass leave together: the loop asks LiteNetLib to flush
/// once per pass, and LiteNetLib merges them into as few datagrams as fit.
/// </para>
/// </remarks>
public sealed class RoomServer : IDisposable
{
    private static readonly TimeSpan LoopWait = TimeSpan.FromMilliseconds(1);

    // With nobody connected only connection requests can arrive; they can wait a little longer.
    private static readonly TimeSpan IdleLoopWait = TimeSpan.FromMilliseconds(20);

    private readonly RoomServerSettings _settings;
    private readonly Listener _listener;
    private readonly NetManager _net;
    private readonly RoomHost _host;
    private ClusterNode? _cluster;
    private RedisDirectory? _directory;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly ManualResetEventSlim _stopSignal = new(false);
    private readonly Lock _gate = new();
    private Thread? _loop;
    private volatile bool _stopping;
    private bool _sent;
    private int _nextSessionId;
    private int _state; // 0 new, 1 running, 2 stopped
    private long _oversized;

    /// <summary>Creates a server for <paramref name="settings"/>; nothing listens until <see cref="Start"/>.</summary>
    public RoomServer(RoomServerSettings settings)
    {
        _settings = settings;
        _listener = new Listener(this);
        _net = new NetManager(_listener)
        {
            AutoRecycle = true,
            UnsyncedEvents = false,
            UnsyncedReceiveEvent = true,
            IPv6Enabled = false,
            DisconnectTimeout = (int)settings.DisconnectTimeout.TotalMilliseconds,
            // Every relayed message borrows a packet; a small pool would allocate under load.
            PacketPoolSize = 20_000,
            // Direct socket calls where the system has them (Linux, Windows): measured to cut the
            // relay's tail latency by a third under load.
            UseNativeSockets = true,
        };
        _host = new RoomHost(settings, new Transport(this));
    }

    /// <summary>The port the server listens on (the chosen one when the settings asked for port 0).</summary>
    public int Port => _net.LocalPort;

    /// <summary>
    /// Where the server listens, as "HOST:PORT"; when it listens on every address (0.0.0.0), the
    /// loopback address, which is where a client on this machine reaches it.
    /// </summary>
    public string Address => $"{(_settings.BindAddress == "0.0.0.0" ? "127.0.0.1" : _settings.BindAddress)}:{Port}";

    /// <summary>Clients connected now (read from any thread; it may lag by a moment).</summary>
    public int ClientCount => _host.SessionCount;

    /// <summary>True between a successful <see cref="Start"/> and <see cref="Stop"/>.</summary>
    public bool IsRunning => Volatile.Read(ref _state) == 1 && _loop is { IsAlive: true };

    /// <summary>Where clients on other machines reach this server: the configured public address, else <see cref="Address"/>.</summary>
    public string PublicAddress => _settings.PublicAddress.Length > 0 ? _settings.PublicAddress : Address;

    /// <summary>This server's name in its cluster's directory.</summary>
    public string NodeId => _settings.NodeId.Length > 0 ? _settings.NodeId : PublicAddress;

    /// <summary>The server's place in its cluster, after <see cref="JoinClusterAsync"/>; null on a server of its own.</summary>
    public ClusterNode? ClusterNode => _cluster;

    internal ServerStats Stats => _host.Stats;

    /// <summary>Clients connected now.</summary>
    internal int SessionCount
    {
        get
        {
            lock (_gate)
                return _host.SessionCount;
        }
    }


    /// <summary>
    /// Makes this started server a node of the cluster whose directory is the Redis of the settings: it publishes its
    /// rooms and load at every heartbeat, lists the other nodes' rooms in its lobby, and sends creates and joins to the
    /// node they belong on. Redis need not be up: the node serves its own rooms meanwhile and joins when it answers.
    /// </summary>
    /// <param name="log">Where lines about the cluster go (any thread).</param>
    /// <exception cref="InvalidOperationException">The settings name no Redis, or the server already joined.</exception>
    public async Task JoinClusterAsync(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!_settings.IsClusterNode)
            throw new InvalidOperationException("The settings name no Redis to join a cluster through.");
        if (_cluster is not null)
            throw new InvalidOperationException("The server is already a node of its cluster.");
        _directory = await RedisDirectory.ConnectAsync(_settings.RedisAddress, TimeSpan.FromMilliseconds(
            Math.Max(200, _settings.HeartbeatInterval.TotalMilliseconds))).ConfigureAwait(false);
        string id = NodeId;
        _cluster = new ClusterNode(_directory, () => DirectoryState(id), _settings.HeartbeatInterval, _settings.NodeTimeout, log);
        var cluster = _cluster;
        lock (_gate)
            _host.Directory = () => cluster.View;
        await _cluster.BeatAsync().ConfigureAwait(false);
        _cluster.Start();
        log($"cluster: node {id} at {PublicAddress} joined the directory at {_settings.RedisAddress}");
    }

    /// <summary>Takes this node out of its cluster's directory (when Redis answers) and stops its heartbeat.</summary>
    public async Task LeaveClusterAsync()
    {
        if (_cluster is { } cluster)
        {
            _cluster = null;
            lock (_gate)
                _host.Directory = null;
            await cluster.DisposeAsync().ConfigureAwait(false);
        }
        if (_directory is { } directory)
        {
            _directory = null;
            await directory.DisposeAsync().ConfigureAwait(false);
        }
    }

    private NodeState DirectoryState(string id)
    {
        lock (_gate)
            return _host.DirectoryState(id, PublicAddress);
    }

    /// <summary>Stream messages too large for one datagram, dropped instead of sent.</summary>
    internal long OversizedDropped => Volatile.Read(ref _oversized);

    /// <summary>Binds the port and starts the loop thread.</summary>
    /// <exception cref="InvalidOperationException">Already started, or the port could not be bound.</exception>
    public void Start()
    {
        if (Interlocked.CompareExchange(ref _state, 1, 0) != 0)
            throw new InvalidOperationException("The room server was already started.");
        var address = IPAddress.Parse(_settings.BindAddress);
        if (!_net.Start(address, IPAddress.IPv6None, _settings.Port))
        {
            Volatile.Write(ref _state, 2);
            throw new InvalidOperationException($"The room server could not listen on {_settings.BindAddress}:{_settings.Port}.");
        }
        _loop = new Thread(Loop) { Name = "RoomServer", IsBackground = true };
        _loop.Start();
    }

    /// <summary>Tells every client the server is shutting down, then stops listening.</summary>
    public void Stop() => Shutdown(notifyClients: true);

    /// <summary>Stops without a word to the clients, as a crashed server would: they time out.</summary>
    internal void Halt() => Shutdown(notifyClients: false);

    /// <summary>Same as <see cref="Stop"/>.</summary>
    public void Dispose()
    {
        Stop();
        _stopSignal.Dispose();
    }

    private void Shutdown(bool notifyClients)
    {
        if (Interlocked.Exchange(ref _state, 2) != 1)
            return;
        _stopping = true;
        _stopSignal.Set();
        _loop?.Join();
        if (notifyClients)
        {
            _net.DisconnectAll([(byte)CloseReason.ServerShutdown]);
            _net.Stop(true);
        }
        else
        {
            _net.Stop(false);
        }
    }

    private void Loop()
    {
        while (!_stopping)
        {
            bool idle;
            lock (_gate)
            {
                _net.PollEvents();
                _host.Tick();
                if (_sent)
                {
                    _sent = false;
                    _net.TriggerUpdate();
                }
                idle = _peers.Count == 0;
            }
            _stopSignal.Wait(idle ? IdleLoopWait : LoopWait);
        }
    }

    private sealed class Transport(RoomServer server) : IServerTransport
    {
        public void Send(int sessionId, ReadOnlySpan<byte> message, Delivery delivery)
        {
            if (!server._peers.TryGetValue(sessionId, out var peer))
                return;
            if (delivery == Delivery.Sequenced)
            {
                // LiteNetLib refuses unreliable messages larger than one datagram.
                if (message.Length > peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
                {
                    Interlocked.Increment(ref server._oversized);
                    return;
                }
                peer.Send(message, DeliveryMethod.Sequenced);
            }
            else
            {
                peer.Send(message, DeliveryMethod.ReliableOrdered);
                // A client that takes nothing in (never acknowledges) would make the server hold
                // without bound what it is sent; past the hard limit it is let go at once.
                if (peer.GetPacketsCountInReliableQueue(0, ordered: true) > server._settings.MaxQueuedPackets)
                    server._host.TooSlow(sessionId);
            }
            server._sent = true;
        }

        public int QueuedPackets(int sessionId) =>
            server._peers.TryGetValue(sessionId, out var peer) ? peer.GetPacketsCountInReliableQueue(0, ordered: true) : 0;

        public void Close(int sessionId, CloseReason reason)
        {
            if (!server._peers.Remove(sessionId, out var peer))
                return;
            server._net.DisconnectPeer(peer, [(byte)reason]);
        }
    }

    private sealed class Listener(RoomServer server) : INetEventListener
    {
        // The session opens as the request is accepted, not at the connected event: messages are
        // handled on the receive thread, and the first may come before that event is polled.
        public void OnConnectionRequest(ConnectionRequest request)
        {
            var host = server._host;
            string address = request.RemoteEndPoint.Address.ToString();
            if (host.Admit(request.Data.GetRemainingBytesSpan(), address, out var hello) is { } refusal)
            {
                request.Reject([(byte)refusal]);
                return;
            }
            var peer = request.Accept();
            if (peer is null)
                return;
            int sessionId = ++server._nextSessionId;
            peer.Tag = sessionId;
            server._peers[sessionId] = peer;
            host.Open(sessionId, hello, address);
        }

        public void OnPeerConnected(NetPeer peer)
        {
        }

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (peer.Tag is not int sessionId)
                return;
            peer.Tag = null;
            server._peers.Remove(sessionId);
            // A connection that dropped (rather than one the client ended) keeps its place in its room for a while.
            bool dropped = disconnectInfo.Reason is not (DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled);
            server._host.Close(sessionId, keepPlace: dropped);
        }

        // On LiteNetLib's receive thread.
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
        {
            lock (server._gate)
            {
                if (peer.Tag is int sessionId)
                    server._host.Receive(sessionId, reader.GetRemainingBytesSpan());
            }
        }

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
