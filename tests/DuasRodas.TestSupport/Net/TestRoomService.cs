using DuasRodas.Platform.Net;
using DuasRodas.RoomService;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Rooms;

namespace DuasRodas.TestSupport.Net;

/// <summary>
/// A room service in process for tests: the real room logic with no sockets and a clock the
/// test moves. <see cref="TestRoomClient"/>s connect to it; what they send is handled at once,
/// and what it answers waits in each client's inbox until that client polls.
/// </summary>
/// <remarks>Single-threaded, like the game: use it and its clients from one thread.</remarks>
public sealed class TestRoomService
{
    private readonly Dictionary<int, TestRoomClient> _clients = [];
    private readonly Transport _transport;
    private int _nextSession;

    /// <summary>Creates a running service with <paramref name="settings"/> (the server defaults when null).</summary>
    public TestRoomService(RoomServerSettings? settings = null)
    {
        _transport = new Transport(this);
        Host = new RoomHost(settings ?? new RoomServerSettings(), _transport, () => NowMs);
    }

    /// <summary>The service's clock in milliseconds; it moves only when the test moves it.</summary>
    public long NowMs { get; private set; }

    /// <summary>False after <see cref="Shutdown"/>: connections are then refused.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoomHost Host { get; }

    /// <summary>Moves the clock on.</summary>
    public void Advance(TimeSpan time)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(time, TimeSpan.Zero);
        NowMs += (long)time.TotalMilliseconds;
    }

    /// <summary>Stops the service: every client hears it shut down at its next poll.</summary>
    public void Shutdown()
    {
        IsRunning = false;
        foreach (var (session, client) in _clients.ToArray())
        {
            Host.Close(session);
            client.Inbox.Enqueue(TestRoomClient.Delivery.Closed(DisconnectCause.ServerShutdown));
        }
        _clients.Clear();
    }

    /// <summary>Drops a client as a lost network would: the service forgets it, the client hears a timeout at its next poll.</summary>
    public void TimeOut(TestRoomClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (client.SessionId is not int session || !_clients.Remove(session))
            return;
        Host.Close(session);
        client.Inbox.Enqueue(TestRoomClient.Delivery.Closed(DisconnectCause.Timeout));
    }

    internal int? Connect(TestRoomClient client, byte[] hello)
    {
        if (!IsRunning)
        {
            client.Inbox.Enqueue(TestRoomClient.Delivery.Closed(DisconnectCause.ConnectFailed));
            return null;
        }
        if (Host.Admit(hello, client.Address, out var greeting) is { } refusal)
        {
            client.Inbox.Enqueue(TestRoomClient.Delivery.Closed(CloseReasons.OfRefusal(refusal)));
            return null;
        }
        int session = ++_nextSession;
        _clients.Add(session, client);
        Host.Open(session, greeting, client.Address);
        return session;
    }

    internal void Receive(int session, ReadOnlySpan<byte> message)
    {
        if (_clients.ContainsKey(session))
            Host.Receive(session, message);
    }

    internal void Disconnect(int session)
    {
        if (_clients.Remove(session))
            Host.Close(session);
    }

    internal void Tick() => Host.Tick();

    private sealed class Transport(TestRoomService service) : IServerTransport
    {
        public void Send(int sessionId, ReadOnlySpan<byte> message, DuasRodas.Protocol.Delivery delivery)
        {
            if (service._clients.TryGetValue(sessionId, out var client))
                client.Inbox.Enqueue(TestRoomClient.Delivery.Message(message.ToArray()));
        }

        public int QueuedPackets(int sessionId) => 0;

        public void Close(int sessionId, CloseReason reason)
        {
            if (!service._clients.Remove(sessionId, out var client))
                return;
            client.Inbox.Enqueue(TestRoomClient.Delivery.Closed(CloseReasons.OfClose(reason)));
        }
    }
}
