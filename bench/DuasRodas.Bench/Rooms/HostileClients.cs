using System.Net;
using System.Net.Sockets;
using DuasRodas.Protocol;
using LiteNetLib;

namespace DuasRodas.Bench.Rooms;

/// <summary>
/// Twenty hostile clients for the load benchmark, each on a loopback address of its own
/// (127.0.2.N), run by one thread until stopped:
/// seven lobby amplifiers (ask for the room list thirty times, then take nothing in),
/// seven slot grabbers (open connection after connection from one address, each creating a room),
/// and six flooders (calls with heavy kept arguments and over-long lines as fast as they can,
/// or password guesses at a protected room). Kicked or refused, each comes straight back.
/// </summary>
/// <remarks>All their sockets run without threads of their own (manual mode), on 127.0.0.0/8 only; bounded by the stop signal.</remarks>
internal sealed class HostileClients
{
    private const int Amplifiers = 7;
    private const int Grabbers = 7;
    private const int Flooders = 6;
    private const int MaxConnectionsPerGrabber = 100;
    private readonly int _port;
    private readonly List<Attacker> _attackers = [];
    private readonly byte[] _joinLobby = [(byte)MessageType.JoinLobby];
    private readonly byte[] _keepAlive = [(byte)MessageType.KeepAlive];
    private readonly byte[] _heavyCall;
    private readonly byte[] _longLine;
    private long _nextId;

    public HostileClients(int port)
    {
        _port = port;
        var writer = new WireWriter();
        object[] heavy = [.. Enumerable.Range(0, ProtocolInfo.MaxCallArguments).Select(i => (object)new string((char)('a' + i), ProtocolInfo.MaxStringArgumentLength))];
        new CallMessage(5, WireTarget.AllBuffered, "OnManobras", heavy).Write(writer);
        _heavyCall = writer.ToArray();
        new CallMessage(5, WireTarget.All, "GetMessage", [new string('x', ProtocolInfo.MaxStringArgumentInputLength)]).Write(writer);
        _longLine = writer.ToArray();
        int n = 0;
        for (int i = 0; i < Amplifiers; i++)
            _attackers.Add(new Attacker(Kind.Amplifier, IPAddress.Parse($"127.0.2.{++n}")));
        for (int i = 0; i < Grabbers; i++)
            _attackers.Add(new Attacker(Kind.Grabber, IPAddress.Parse($"127.0.2.{++n}")));
        for (int i = 0; i < Flooders; i++)
            _attackers.Add(new Attacker(i < 4 ? Kind.Flooder : Kind.Guesser, IPAddress.Parse($"127.0.2.{++n}")) { Index = i });
    }

    /// <summary>Connections the hostile clients opened (accepted or not).</summary>
    public long Connections { get; private set; }

    /// <summary>Connections the server refused or closed.</summary>
    public long Ended { get; private set; }

    /// <summary>Connections that the server accepted, by kind of attacker.</summary>
    public static string EndReasons
    {
        get
        {
            lock (Peer.Reasons)
                return string.Join(", ", Peer.Reasons.Select(r => $"{r.Key} {r.Value}"));
        }
    }

    public string Accepted => string.Join(", ", _attackers.GroupBy(a => a.Kind).Select(g => $"{g.Key} {g.Sum(a => a.Accepted)}"));

    public void Run(ManualResetEventSlim stop)
    {
        long lastMs = Environment.TickCount64;
        while (!stop.IsSet)
        {
            long now = Environment.TickCount64;
            float elapsed = Math.Max(1, now - lastMs);
            lastMs = now;
            foreach (var attacker in _attackers)
                Step(attacker, now, elapsed);
            stop.Wait(1);
        }
        foreach (var attacker in _attackers)
        {
            foreach (var peer in attacker.Peers)
                peer.Stop();
        }
    }

    private void Step(Attacker attacker, long now, float elapsedMs)
    {
        // Refused and closed connections come straight back, as a determined attacker would.
        for (int i = attacker.Peers.Count - 1; i >= 0; i--)
        {
            var peer = attacker.Peers[i];
            if (!peer.Ended)
                continue;
            peer.Stop();
            attacker.Peers.RemoveAt(i);
            Ended++;
        }
        int wanted = attacker.Kind == Kind.Grabber ? MaxConnectionsPerGrabber : 1;
        if (attacker.Peers.Count < wanted && now >= attacker.NextConnectMs)
        {
            attacker.Peers.Add(new Peer(attacker.Address, _port, now));
            attacker.NextConnectMs = now + (attacker.Kind == Kind.Grabber ? 20 : 100);
            Connections++;
        }

        foreach (var peer in attacker.Peers)
        {
            // A deaf amplifier takes nothing in: its socket is never read again.
            if (!peer.Deaf)
                peer.Update(elapsedMs);
            if (!peer.Connected || peer.Deaf)
                continue;
            if (!peer.Counted)
            {
                peer.Counted = true;
                attacker.Accepted++;
            }
            switch (attacker.Kind)
            {
                case Kind.Amplifier:
                    for (int i = 0; i < 30; i++)
                        peer.Send(_joinLobby);
                    peer.Update(1);
                    peer.Deaf = true;
                    // Replaced after a while by a fresh one; the server keeps the deaf one until it times out.
                    peer.EndAtMs = now + 3000;
                    break;
                case Kind.Grabber:
                    if (!peer.Asked)
                    {
                        peer.Asked = true;
                        peer.Send(Create($"grab {Interlocked.Increment(ref _nextId)}", null));
                    }
                    else if (now - peer.LastSentMs >= 1000)
                    {
                        peer.Send(_keepAlive);
                    }
                    break;
                case Kind.Flooder:
                    if (!peer.Asked)
                    {
                        peer.Asked = true;
                        peer.Send(Create($"flood {attacker.Index}", "segredo"));
                    }
                    for (int i = 0; i < 4; i++)
                        peer.Send(_heavyCall);
                    peer.Send(_longLine);
                    break;
                case Kind.Guesser:
                    var writer = new WireWriter();
                    new JoinRoomMessage("flood 0", $"chute{Interlocked.Increment(ref _nextId)}").Write(writer);
                    peer.Send(writer.Written);
                    break;
            }
        }
        foreach (var peer in attacker.Peers)
        {
            if (peer.Deaf && now >= peer.EndAtMs)
                peer.Ended = true;
        }
    }

    private static byte[] Create(string name, string? password)
    {
        var writer = new WireWriter();
        new CreateRoomMessage(name, 0, true, true, password, new Dictionary<string, object>(), []).Write(writer);
        return writer.ToArray();
    }

    private enum Kind
    {
        Amplifier,
        Grabber,
        Flooder,
        Guesser,
    }

    private sealed class Attacker(Kind kind, IPAddress address)
    {
        public Kind Kind { get; } = kind;

        public IPAddress Address { get; } = address;

        public List<Peer> Peers { get; } = [];

        public long NextConnectMs { get; set; }

        public int Index { get; init; }

        public int Accepted { get; set; }
    }

    /// <summary>One raw connection: a thread-less LiteNetLib manager and its peer.</summary>
    private sealed class Peer : INetEventListener
    {
        private static readonly byte[] Hello = BuildHello();
        private readonly NetManager _net;
        private readonly NetPeer? _peer;

        public Peer(IPAddress local, int port, long nowMs)
        {
            _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 10_000, PacketPoolSize = 16 };
            if (!_net.Start(local, IPAddress.IPv6None, 0, manualMode: true))
            {
                Ended = true;
                return;
            }
            _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), Hello);
            LastSentMs = nowMs;
            if (_peer is null)
                Ended = true;
        }

        public bool Connected { get; private set; }

        public bool Ended { get; set; }

        public bool Deaf { get; set; }

        public bool Asked { get; set; }

        public bool Counted { get; set; }

        public long EndAtMs { get; set; }

        public long LastSentMs { get; private set; }

        public void Send(ReadOnlySpan<byte> message)
        {
            if (_peer is { ConnectionState: ConnectionState.Connected } peer)
            {
                peer.Send(message, DeliveryMethod.ReliableOrdered);
                LastSentMs = Environment.TickCount64;
            }
        }

        public void Update(float elapsedMs)
        {
            _net.ManualUpdate(elapsedMs);
            _net.PollEvents();
        }

        public void Stop() => _net.Stop(false);

        private static byte[] BuildHello()
        {
            var writer = new WireWriter();
            new ClientHello(ProtocolInfo.Version, "duasrodas", "1.0", "hostil").Write(writer);
            return writer.ToArray();
        }

        public void OnPeerConnected(NetPeer peer) => Connected = true;

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
        {
            Connected = false;
            Ended = true;
            string why = disconnectInfo.Reason + (disconnectInfo.AdditionalData is { AvailableBytes: >= 1 } d ? "/" + (CloseReason)d.PeekByte() : "");
            lock (Reasons)
                Reasons[why] = Reasons.GetValueOrDefault(why) + 1;
        }

        public static readonly Dictionary<string, int> Reasons = [];

        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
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
