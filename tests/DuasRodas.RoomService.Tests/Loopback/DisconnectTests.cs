/*
 * Runs real clients against a server on the loopback interface and checks which cause is reported
 * when a connection ends, is refused or cannot be made. Most tests start a LoopbackService, bring
 * a client to the state they need, trigger the ending, and then wait on a condition before
 * asserting on what a Recorder collected. Two tests that need a client outside the service create
 * an OnlineRoomClient directly and pass its Poll to Wait.Until to keep it moving. LocalServer
 * wraps a RoomServer so that a client can start and own one, and LeaveOnJoin disconnects from
 * inside a callback.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Loopback;

/// <summary>Why connections end, and connections that never start, over real sockets.</summary>
public sealed class DisconnectTests
{
    /// <summary>
    /// Picks the branch of the switch below; each inline case pairs one ending with the cause the
    /// client must report for it.
    /// </summary>
    public enum Ending
    {
        ClientAsks,
        ServerStops,
        ServerVanishes,
    }

    [Theory]
    [InlineData(Ending.ClientAsks, DisconnectCause.ClientRequest)]
    [InlineData(Ending.ServerStops, DisconnectCause.ServerShutdown)]
    [InlineData(Ending.ServerVanishes, DisconnectCause.ServerUnreachable)]
    public async Task TheCauseOfADisconnectionIsReported(Ending ending, DisconnectCause expected)
    {
        await using var service = LoopbackService.Start();
        var (ana, events) = await service.InRoom("Ana", "Praia", create: true);
        // Ana gets a live object before the ending, so the final check on Live proves that
        // disconnecting removes objects, not that there were none.
        var factory = new RecordingFactory(("JogadorMoto0", 1));
        ana.ObjectFactory = factory;
        Assert.True(ana.Instantiate("JogadorMoto0", default, System.Numerics.Quaternion.Identity));
        await service.Until(() => factory.Live.Count == 1, "Ana's object");

        switch (ending)
        {
            case Ending.ClientAsks:
                // IsConnected is read with no wait in between, so Disconnect has to take effect on
                // the client at once.
                ana.Disconnect();
                Assert.False(ana.IsConnected);
                break;
            case Ending.ServerStops:
                service.Server.Stop();
                break;
            case Ending.ServerVanishes:
                // Halt must surface as ServerUnreachable and Stop as ServerShutdown, so the two
                // calls cannot be swapped here.
                service.Server.Halt();
                break;
        }
        await service.Until(() => events.Disconnects.Count > 0, "the disconnection", TimeSpan.FromSeconds(4));

        // Comparing the whole list also fails the test if the same ending is reported twice.
        Assert.Equal([expected], events.Disconnects);
        Assert.Equal(RoomClientState.Disconnected, ana.State);
        Assert.True(ana.OfflineMode);
        Assert.Null(ana.CurrentRoom);
        Assert.Empty(factory.Live);
    }

    [Fact]
    public async Task AClientCanConnectAgainAfterDisconnecting()
    {
        await using var service = LoopbackService.Start();
        var (ana, events) = await service.Connected("Ana");
        ana.Disconnect();
        await service.Until(() => events.Disconnects.Count == 1, "the disconnection");

        // The same client object and recorder are used again, so nothing left from the first
        // connection may block the second.
        Assert.True(ana.Connect());
        await service.Until(() => ana.IsConnected, "connected again");
        Assert.Equal(["connected", "disconnected", "connected"], events.Events);
    }

    /// <summary>
    /// Disconnects while the client is still delivering its joined-room callback, the moment when
    /// tearing down its state is most delicate.
    /// </summary>
    private sealed class LeaveOnJoin(IRoomClient client) : IMatchmakingCallbacks
    {
        public void OnJoinedRoom() => client.Disconnect();
    }

    [Fact]
    public async Task ACallbackMayDisconnectTheClient()
    {
        await using var service = LoopbackService.Start();
        var (_, anaEvents) = await service.InRoom("Ana", "Praia", create: true);
        var (bia, biaEvents) = await service.Connected("Bia");
        bia.AddCallbackTarget(new LeaveOnJoin(bia));

        Assert.True(bia.JoinRoom("Praia"));
        // Waits for both sides: Bia's record shows her client has ended, and Ana's shows that the
        // room was told.
        await service.Until(() => biaEvents.Disconnects.Count > 0 && anaEvents.Left.Count > 0, "Bia gone on both sides");
        Assert.Equal([DisconnectCause.ClientRequest], biaEvents.Disconnects);
        Assert.True(bia.Connect());
        await service.Until(() => bia.IsConnected, "Bia back");
    }

    [Fact]
    public async Task AWrongApplicationIdIsRefused()
    {
        await using var service = LoopbackService.Start();
        var events = new Recorder();
        var client = service.Client("Ana", events, new RoomClientSettings { AppId = "outro-jogo" });

        Assert.True(client.Connect());
        await service.Until(() => events.Disconnects.Count > 0, "the refusal");
        Assert.Equal([DisconnectCause.InvalidAppId], events.Disconnects);
        Assert.DoesNotContain("connected", events.Events);
    }

    /// <summary>
    /// Covers a version just below, one just above, and zero. The first two are computed from
    /// ProtocolInfo.Version, so they follow it when it is raised.
    /// </summary>
    [Theory]
    [InlineData(ProtocolInfo.Version - 1, (byte)CloseReason.VersionMismatch)]
    [InlineData(ProtocolInfo.Version + 1, (byte)CloseReason.VersionMismatch)]
    [InlineData(0, (byte)CloseReason.VersionMismatch)]
    public async Task AnotherProtocolVersionIsRefused(ushort version, byte reason)
    {
        await using var service = LoopbackService.Start();
        var peer = service.Raw(RawPeer.Hello(version: version));

        await service.Until(() => peer.Disconnected is not null, "the refusal");
        Assert.Equal(reason, peer.DisconnectByte);
        // The refusal comes only as the disconnection and its reason byte; no message may precede
        // it.
        Assert.Empty(peer.Received);
    }

    [Fact]
    public async Task AServerThatIsNotThereFailsTheConnection()
    {
        await using var service = LoopbackService.Start();
        // The port is taken from a server that really was listening and is then stopped, which
        // gives an address where nothing should answer.
        int port = service.Server.Port;
        service.Server.Stop();
        var events = new Recorder();
        var client = new OnlineRoomClient(new RoomClientSettings { ServerAddress = $"127.0.0.1:{port}", ConnectTimeout = TimeSpan.FromMilliseconds(500) });
        client.AddCallbackTarget(events);
        try
        {
            // True means only that the attempt has begun. The failure arrives later through the
            // callback, after at most about the 500 ms timeout, well inside the ten seconds
            // allowed.
            Assert.True(client.Connect());
            await Wait.Until(() => events.Disconnects.Count > 0, client.Poll, "the failure", TimeSpan.FromSeconds(10));
            Assert.Equal([DisconnectCause.ConnectFailed], events.Disconnects);
        }
        finally
        {
            // This client was made directly, not through the service, so the test disposes of it
            // itself, even when an assertion fails.
            client.Dispose();
        }
    }

    [Fact]
    public async Task WithoutAnAddressTheClientStartsItsOwnServerOnLoopback()
    {
        var events = new Recorder();
        // With no ServerAddress in the settings, the client calls the given delegate to obtain a
        // server and connects to that.
        using var client = new OnlineRoomClient(new RoomClientSettings(), LocalServer.Start) { NickName = "Sozinha" };
        client.AddCallbackTarget(events);

        Assert.True(client.Connect());
        await Wait.Until(() => client.IsConnected, client.Poll, "connected to the embedded server");
        // Kept in a local so that IsRunning can still be asked after the client is disposed.
        var embedded = client.EmbeddedServer!;
        Assert.StartsWith("127.0.0.1:", embedded.Address);
        Assert.True(client.CreateRoom("Casa", new RoomOptions()));
        await Wait.Until(() => client.InRoom, client.Poll, "in a room of the embedded server");
        // Disposing here, ahead of the using declaration, means Dispose runs twice on this client
        // and must tolerate it.
        client.Dispose();
        Assert.False(embedded.IsRunning, "the embedded server stops with its client");
        Assert.Empty(LibraryLog.Logged);
    }

    [Fact]
    public void WithoutAnAddressOrAWayToStartAServerTheConnectionFails()
    {
        using var client = new OnlineRoomClient(new RoomClientSettings());

        // With neither an address nor a delegate there is nothing to attempt, so Connect answers
        // false at once, unlike the unreachable server above, which fails later.
        Assert.False(client.Connect());
        Assert.Null(client.EmbeddedServer);
    }

    private sealed class LocalServer(Server.RoomServer server) : ILocalRoomService
    {
        public string Address => server.Address;

        public bool IsRunning => server.IsRunning;

        /// <summary>
        /// Starts the server before wrapping it, so the caller receives one that is already
        /// running. The AppId is copied from the client's settings because a differing one would be
        /// refused with InvalidAppId. The wrapper owns the server and disposes of it.
        /// </summary>
        public static ILocalRoomService Start(RoomClientSettings settings)
        {
            var server = new Server.RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = settings.EmbeddedServerPort, AppId = settings.AppId });
            server.Start();
            return new LocalServer(server);
        }

        public void Dispose() => server.Dispose();
    }
}
