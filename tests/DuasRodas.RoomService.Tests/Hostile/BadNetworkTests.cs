using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Hostile;

/// <summary>Lost packets, clients that stop, and servers that vanish, over real sockets.</summary>
public sealed class BadNetworkTests
{
    [Fact]
    public async Task CallsResentAfterAnOutageArriveAllAndInOrder()
    {
        // An allowance the sender keeps to: one call each 100 ms, a burst of three.
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { CallRate = new RateLimit(10, 3) });
        using var relay = new LossyRelay(service.Server.Port);
        var (ana, _) = await service.Connected("Ana", settings: new RoomClientSettings { DisconnectTimeout = TimeSpan.FromSeconds(5) }, address: relay.Address);
        Assert.True(ana.CreateRoom("Praia", new RoomOptions()));
        await service.Until(() => ana.InRoom, "Ana in her room");
        var (bia, _) = await service.InRoom("Bia", "Praia", create: false);
        var chat = new RecordingView(7, false, null);
        bia.RegisterSceneView(7, chat);

        // For a second nothing Ana sends gets through; the library then resends it all at once.
        for (int i = 0; i < 30; i++)
        {
            relay.ToServerLoss = i is >= 5 and < 15 ? 1 : 0.2;
            Assert.True(ana.SendCall(7, "GetMessage", CallTarget.All, $"linha {i}", i));
            await service.For(TimeSpan.FromMilliseconds(100));
        }
        relay.ToServerLoss = 0;
        await service.Until(() => chat.Calls.Count >= 30, "every call at Bia", TimeSpan.FromSeconds(10));

        Assert.Equal(Enumerable.Range(0, 30), chat.Calls.Select(c => (int)c.Arguments[1]));
        Assert.True(service.Server.Stats.RateLimited > 0, "the backlog came faster than the allowance");
    }

    [Fact]
    public async Task AGameThatStopsPollingIsDroppedAndItsRiderLeaves()
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with
        {
            IdleTimeout = TimeSpan.FromSeconds(2.5),
            DisconnectTimeout = TimeSpan.FromSeconds(10),
        });
        var patient = new RoomClientSettings { DisconnectTimeout = TimeSpan.FromSeconds(5) };
        var (ana, anaEvents) = await service.Connected("Ana", settings: patient);
        Assert.True(ana.CreateRoom("Praia", new RoomOptions()));
        await service.Until(() => ana.InRoom, "Ana in her room");
        var (bia, _) = await service.Connected("Bia", settings: patient);
        Assert.True(bia.JoinRoom("Praia"));
        await service.Until(() => bia.InRoom, "Bia in the room");
        var (caio, _) = await service.Connected("Caio", inLobby: true, settings: patient);

        // Bia's game hangs; her transport's threads still answer the server's pings.
        service.Pause(bia);
        await service.Until(() => anaEvents.Left.Count == 1, "Bia dropped", TimeSpan.FromSeconds(6));

        Assert.Equal("Bia", anaEvents.Left.Single().NickName);
        Assert.Equal(1, service.Server.Stats.IdleDropped);
        // Quiet players that keep polling stay: in a room and in the lobby.
        await service.For(TimeSpan.FromSeconds(3));
        Assert.True(ana.InRoom, $"Ana: {ana.State}, {string.Join(",", anaEvents.Disconnects)}");
        Assert.True(caio.InLobby, $"Caio: {caio.State}");
    }

    [Fact]
    public async Task AVanishedServerIsNoticedQuicklyAndSendsIntoItFail()
    {
        await using var service = LoopbackService.Start();
        var (ana, events) = await service.Connected("Ana", settings: new RoomClientSettings());
        Assert.True(ana.CreateRoom("Praia", new RoomOptions()));
        await service.Until(() => ana.InRoom, "Ana in her room");
        Assert.True(ana.IsServerResponding);
        Assert.True(ana.SendCall(7, "GetMessage", CallTarget.All, "oi"));

        var clock = System.Diagnostics.Stopwatch.StartNew();
        service.Server.Halt();
        await service.Until(() => !ana.IsServerResponding, "the silence noticed", TimeSpan.FromSeconds(4));
        Assert.False(ana.SendCall(7, "GetMessage", CallTarget.All, "alguém?"));
        Assert.False(ana.SetRoomProperties(new Dictionary<string, object> { ["k"] = 1 }));

        await service.Until(() => events.Disconnects.Count == 1, "the connection given up", TimeSpan.FromSeconds(5));
        Assert.Equal([DisconnectCause.ServerUnreachable], events.Disconnects);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(7), $"noticed only after {clock.Elapsed.TotalSeconds:0.0} s");
    }
}
