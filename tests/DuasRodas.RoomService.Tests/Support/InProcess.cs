/*
 * Sets up clients on one in-process service for the tests that need no sockets. Connected creates
 * and connects a client, InRoom builds on it to create or join a room, and both fail the test at
 * once if the step does not succeed. Clients receive nothing until they poll, so a test calls
 * PollAll, or Step to move the clock first.
 */
using DuasRodas.Platform.Net;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>Clients of one in-process <see cref="TestRoomService"/>: no sockets, the test moves the clock.</summary>
internal sealed class InProcess
{
    private readonly List<TestRoomClient> _clients = [];

    public InProcess(RoomServerSettings? settings = null)
    {
        // Settings passed in replace these values altogether and are not merged with them, so such
        // a test runs with the server's own intervals.
        Service = new TestRoomService(settings ?? new RoomServerSettings
        {
            RoomListInterval = TimeSpan.FromMilliseconds(500),
            StreamFlushInterval = TimeSpan.Zero,
        });
    }

    public TestRoomService Service { get; }

    public (TestRoomClient Client, Recorder Events) Connected(string nickname, RoomClientSettings? settings = null)
    {
        var events = new Recorder();
        // Each player from an address of its own, as players on their own networks are.
        var client = new TestRoomClient(Service, settings) { NickName = nickname, Address = $"192.0.2.{_clients.Count + 1}" };
        // The recorder is attached before Connect, so it also sees the connection events.
        client.AddCallbackTarget(events);
        client.CallbackFailed += e => Assert.Fail($"A callback of {nickname} threw: {e}");
        _clients.Add(client);
        Assert.True(client.Connect());
        client.Poll();
        Assert.True(client.IsConnected, $"{nickname} connected");
        return (client, events);
    }

    public (TestRoomClient Client, Recorder Events) InRoom(string nickname, string room, bool create, RoomOptions? options = null)
    {
        var (client, events) = Connected(nickname);
        Assert.True(create ? client.CreateRoom(room, options ?? new RoomOptions()) : client.JoinRoom(room));
        client.Poll();
        Assert.True(client.InRoom, $"{nickname} in {room}: {string.Join(", ", events.Failures)}");
        return (client, events);
    }

    public void PollAll()
    {
        // Covers only clients made through Connected. A callback must not call Connected during
        // this loop, since adding to the list would make the enumeration throw.
        foreach (var client in _clients)
            client.Poll();
    }

    /// <summary>Moves the clock on and lets every client poll.</summary>
    public void Step(TimeSpan time)
    {
        // The clock moves first, so that whatever falls due is sent before the clients poll.
        Service.Advance(time);
        PollAll();
    }
}
