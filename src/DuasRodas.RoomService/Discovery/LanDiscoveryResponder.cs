using System.Net;
using DuasRodas.Protocol;
using LiteNetLib;

namespace DuasRodas.RoomService.Discovery;

/// <summary>
/// Answers the discovery question of lobbies on the local network with a room service's name,
/// port and player count. Run it beside a service that listens beyond loopback.
/// </summary>
/// <remarks>
/// Questions are answered on LiteNetLib's receive thread as they arrive; <see cref="Stop"/> may be
/// called from any thread. Only the answer's fixed fields leave: nothing a client sent is echoed.
/// </remarks>
public sealed class LanDiscoveryResponder : IDisposable
{
    private readonly NetManager _net;
    private readonly string _name;
    private readonly int _servicePort;
    private readonly Func<int> _players;

    /// <summary>Creates a responder for a service called <paramref name="name"/> taking connections on <paramref name="servicePort"/>.</summary>
    public LanDiscoveryResponder(string name, int servicePort, Func<int> players)
    {
        _name = name;
        _servicePort = servicePort;
        _players = players;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) => Heard(from, reader.GetRemainingBytesSpan());
        listener.ConnectionRequestEvent += request => request.Reject();
        _net = new NetManager(listener)
        {
            BroadcastReceiveEnabled = true,
            UnconnectedMessagesEnabled = true,
            UnsyncedEvents = true,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
    }

    /// <summary>Questions answered so far.</summary>
    public int Answered => Volatile.Read(ref _answered);

    private int _answered;

    /// <summary>Listens for questions on <paramref name="bindAddress"/> at <paramref name="port"/>.</summary>
    /// <exception cref="InvalidOperationException">The port could not be bound.</exception>
    public void Start(string bindAddress = "0.0.0.0", int port = LanDiscovery.Port)
    {
        if (!_net.Start(IPAddress.Parse(bindAddress), IPAddress.IPv6None, port))
            throw new InvalidOperationException($"Discovery could not listen on {bindAddress}:{port}.");
    }

    /// <summary>Stops answering.</summary>
    public void Stop() => _net.Stop();

    /// <summary>Same as <see cref="Stop"/>.</summary>
    public void Dispose() => Stop();

    private void Heard(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        if (!LanDiscovery.IsQuestion(data))
            return;
        _net.SendUnconnectedMessage(LanDiscovery.Answer(_name, _servicePort, _players()), from);
        Interlocked.Increment(ref _answered);
    }
}
