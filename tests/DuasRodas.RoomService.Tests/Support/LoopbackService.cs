/*
 * Hosts a room server inside the test process and moves its clients and raw peers by polling them
 * from the test itself. Start makes the server, then Client, Connected, InRoom and Raw register
 * peers in the lists that PollAll walks. Until and For hand PollAll to Wait as the step to repeat,
 * so peers advance only while a test awaits one of these or calls PollAll. Disposal closes the
 * peers, then the server, and last checks the library log.
 */
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Server;

namespace DuasRodas.RoomService.Tests.Support;

/// <summary>
/// A real room server on 127.0.0.1 (a free port) and the real clients and raw peers a test
/// connects to it. Disposing closes them all and fails the test if LiteNetLib complained.
/// </summary>
internal sealed class LoopbackService : IAsyncDisposable
{
    private readonly List<OnlineRoomClient> _clients = [];
    private readonly List<RawPeer> _raw = [];
    /// <summary>
    /// Paused clients stay in _clients as well, so disposal still closes them.
    /// </summary>
    private readonly HashSet<OnlineRoomClient> _paused = [];

    private LoopbackService(RoomServer server)
    {
        Server = server;
    }

    public RoomServer Server { get; }

    /// <summary>
    /// Port 0 lets the system pick a free port, which is read back from Server. The 2 s disconnect
    /// timeout fits inside the 5 s default of Wait.Limit, so a test can wait for a drop without
    /// passing a longer limit.
    /// </summary>
    public static RoomServerSettings DefaultSettings { get; } = new()
    {
        Port = 0,
        BindAddress = "127.0.0.1",
        RoomListInterval = TimeSpan.FromMilliseconds(20),
        DisconnectTimeout = TimeSpan.FromSeconds(2),
    };

    public static LoopbackService Start(RoomServerSettings? settings = null)
    {
        var server = new RoomServer(settings ?? DefaultSettings);
        server.Start();
        return new LoopbackService(server);
    }

    public OnlineRoomClient Client(string nickname, Recorder recorder, RoomClientSettings? settings = null, string? address = null)
    {
        settings ??= new RoomClientSettings { DisconnectTimeout = TimeSpan.FromSeconds(1) };
        // ServerAddress is overwritten even when the caller supplies settings; only the address
        // parameter can send a client elsewhere, for example through a relay.
        var client = new OnlineRoomClient(settings with { ServerAddress = address ?? Server.Address })
        {
            NickName = nickname,
        };
        client.AddCallbackTarget(recorder);
        client.CallbackFailed += e => Assert.Fail($"A callback of {nickname} threw: {e}");
        _clients.Add(client);
        return client;
    }

    /// <summary>A client that is connected to the master (and in the lobby when asked).</summary>
    public async Task<(OnlineRoomClient Client, Recorder Events)> Connected(string nickname, bool inLobby = false, RoomClientSettings? settings = null, string? address = null)
    {
        var events = new Recorder();
        var client = Client(nickname, events, settings, address);
        Assert.True(client.Connect(), $"{nickname} could not start connecting");
        await Until(() => client.IsConnected, $"{nickname} connected");
        if (inLobby)
        {
            Assert.True(client.JoinLobby());
            // Waits for the first room list, so the returned recorder already holds one.
            await Until(() => events.Count("roomList") > 0, $"{nickname} in the lobby");
        }
        return (client, events);
    }

    /// <summary>A client in a room: created when <paramref name="create"/> holds, else joined.</summary>
    public async Task<(OnlineRoomClient Client, Recorder Events)> InRoom(string nickname, string room, bool create, RoomOptions? options = null, string? password = null)
    {
        var (client, events) = await Connected(nickname);
        Assert.True(create ? client.CreateRoom(room, options ?? new RoomOptions()) : client.JoinRoom(room, password));
        // A refusal also ends the wait, so the assertion below can report its reasons at once
        // instead of running into the time limit.
        await Until(() => client.InRoom || events.Failures.Count > 0, $"{nickname} in room {room}");
        Assert.True(client.InRoom, $"{nickname} was refused room {room}: {string.Join(", ", events.Failures)}");
        return (client, events);
    }

    public RawPeer Raw(byte[] requestData, System.Net.IPAddress? localAddress = null, int? port = null, int disconnectTimeoutMs = 5000)
    {
        var peer = new RawPeer(port ?? Server.Port, requestData, localAddress, disconnectTimeoutMs);
        _raw.Add(peer);
        return peer;
    }

    /// <summary>Stops polling <paramref name="client"/>, as a game whose main loop hangs (its transport's threads carry on).</summary>
    public void Pause(OnlineRoomClient client) => _paused.Add(client);

    /// <summary>Polls <paramref name="client"/> again.</summary>
    public void Resume(OnlineRoomClient client) => _paused.Remove(client);

    /// <summary>
    /// Callbacks run inside these loops must not add clients or raw peers, because changing a list
    /// during its foreach throws. Pausing or resuming is fine, as the set is only looked up.
    /// </summary>
    public void PollAll()
    {
        foreach (var client in _clients)
        {
            if (!_paused.Contains(client))
                client.Poll();
        }
        foreach (var peer in _raw)
            peer.Poll();
    }

    public Task Until(Func<bool> done, string what, TimeSpan? limit = null) => Wait.Until(done, PollAll, what, limit);

    public Task For(TimeSpan time) => Wait.For(time, PollAll);

    public async ValueTask DisposeAsync()
    {
        foreach (var client in _clients)
            client.Dispose();
        foreach (var peer in _raw)
            peer.Dispose();
        Server.Dispose();
        await Task.Yield();
        // The log is static and shared by the whole test process, so this covers everything logged
        // since the run began.
        Assert.True(LibraryLog.Logged.Count == 0, "LiteNetLib complained:\n" + string.Join("\n", LibraryLog.Logged));
    }
}
