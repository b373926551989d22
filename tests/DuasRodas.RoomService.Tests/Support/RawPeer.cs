/*
 * Drives a LiteNetLib connection with bytes the test chooses and keeps what comes back. The
 * constructor starts the socket and begins connecting; the outcome shows in Connected,
 * Disconnected and Received only after Poll has delivered the events. Hello builds a well-formed
 * connection request for tests to send or vary, and ReceivedTypes and Failures decode the stored
 * messages on demand.
 */
using System.Net;
using System.Net.Sockets;
using DuasRodas.Protocol;
using LiteNetLib;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>
/// A bare LiteNetLib peer that speaks to the server byte by byte: for garbage, forged messages
/// and connection requests the real client would never send.
/// </summary>
internal sealed class RawPeer : INetEventListener, IDisposable
{
    private readonly NetManager _net;
    /// <summary>
    /// Cleared on disconnect, after which Send returns false.
    /// </summary>
    private NetPeer? _peer;

    public RawPeer(int port, byte[] requestData, IPAddress? localAddress = null, int disconnectTimeoutMs = 5000)
    {
        // With UnsyncedEvents off, the listener methods run inside Poll on the calling thread, so
        // the lists and properties here need no lock.
        _net = new NetManager(this) { AutoRecycle = true, IPv6Enabled = false, UnsyncedEvents = false, DisconnectTimeout = disconnectTimeoutMs };
        _net.Start(localAddress ?? IPAddress.Loopback, IPAddress.IPv6None, 0);
        _peer = _net.Connect(new IPEndPoint(IPAddress.Loopback, port), requestData);
    }

    public List<byte[]> Received { get; } = [];

    public bool Connected { get; private set; }

    public DisconnectInfo? Disconnected { get; private set; }

    /// <summary>
    /// Stays 0 until a disconnect arrives that carries data, so 0 alone doesn't prove the server
    /// sent a byte.
    /// </summary>
    public byte DisconnectByte { get; private set; }

    public static byte[] Hello(string nickname = "cru", ushort version = ProtocolInfo.Version, string appId = "duasrodas", string gameVersion = "1.0")
    {
        var writer = new WireWriter();
        new ClientHello(version, appId, gameVersion, nickname).Write(writer);
        return writer.ToArray();
    }

    /// <summary>
    /// The first byte of a message is its type, so this needs each stored message to hold at least
    /// one byte.
    /// </summary>
    public IEnumerable<MessageType> ReceivedTypes => Received.Select(m => (MessageType)m[0]);

    /// <summary>The operation failures received, in order.</summary>
    public IEnumerable<OperationFailedMessage> Failures => Received
        .Where(m => (MessageType)m[0] == MessageType.OperationFailed)
        .Select(m =>
        {
            // Skips the type byte; the reader expects only the body.
            var reader = new WireReader(m.AsSpan(1));
            Assert.True(OperationFailedMessage.TryRead(ref reader, out var failed));
            return failed;
        });

    /// <summary>Sends the bytes as one message; false when the peer is no longer connected.</summary>
    public bool Send(ReadOnlySpan<byte> bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        // Also covers a peer whose handshake hasn't finished: nothing is sent or queued then.
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer)
            return false;
        peer.Send(bytes, method);
        return true;
    }

    public bool Send(Action<WireWriter> write)
    {
        var writer = new WireWriter();
        write(writer);
        return Send(writer.Written);
    }

    public void Poll() => _net.PollEvents();

    /// <summary>
    /// Passing true tells connected peers about the disconnect, so the server need not wait for its
    /// timeout.
    /// </summary>
    public void Dispose() => _net.Stop(true);

    public void OnPeerConnected(NetPeer peer) => Connected = true;

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        Connected = false;
        Disconnected = disconnectInfo;
        // Peeks at the first byte of the extra data; the pattern also rules out null and empty
        // data.
        if (disconnectInfo.AdditionalData is { AvailableBytes: >= 1 } data)
            DisconnectByte = data.PeekByte();
        _peer = null;
    }

    /// <summary>
    /// Copies the bytes out, because AutoRecycle returns the reader to the pool after this call.
    /// </summary>
    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        Received.Add(reader.GetRemainingBytes());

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
