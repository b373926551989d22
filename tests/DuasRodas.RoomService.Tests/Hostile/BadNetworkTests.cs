/*
 * Runs clients and server over real sockets while the network or one side misbehaves: lost and
 * late datagrams, a game that stops polling, a server that falls silent. BadLink is a relay whose
 * port clients use in place of the server's, so that loss and delay can be set for those clients
 * alone. The tests wait for conditions with a deadline, then compare exact sequences, which shows
 * loss, repeats and wrong order in one check. Timeouts are chosen so that the mechanism under test
 * acts before any other.
 */
using DuasRodas.Platform.Net;
using DuasRodas.TestSupport.Net;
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
        // Ana alone goes through the relay; Bia connects directly, so what she misses was missing
        // at the server.
        using var relay = new BadLink(service.Server.Port);
        // Five seconds outlast the one-second outage, so the connection survives and the calls are
        // resent.
        var (ana, _) = await service.Connected("Ana", settings: new RoomClientSettings { DisconnectTimeout = TimeSpan.FromSeconds(5) }, address: relay.Address);
        Assert.True(ana.CreateRoom("Praia", new RoomOptions()));
        await service.Until(() => ana.InRoom, "Ana in her room");
        var (bia, _) = await service.InRoom("Bia", "Praia", create: false);
        var chat = new RecordingView(7, false, null);
        bia.RegisterSceneView(7, chat);

        // For a second nothing Ana sends gets through; the library then resends it all at once.
        for (int i = 0; i < 30; i++)
        {
            // Calls 5 to 14 meet total loss, ten calls at 100 ms each, which makes the outage one
            // second. Around it one datagram in five is lost.
            relay.ToServerLoss = i is >= 5 and < 15 ? 1 : 0.2;
            Assert.True(ana.SendCall(7, "GetMessage", CallTarget.All, $"linha {i}", i));
            await service.For(TimeSpan.FromMilliseconds(100));
        }
        relay.ToServerLoss = 0;
        await service.Until(() => chat.Calls.Count >= 30, "every call at Bia", TimeSpan.FromSeconds(10));

        // The second argument is the call's number, so this equality fails on a missing, repeated
        // or misplaced call.
        Assert.Equal(Enumerable.Range(0, 30), chat.Calls.Select(c => (int)c.Arguments[1]));
        // Together with the full sequence above, this shows that calls over the allowance were
        // held back and not thrown away.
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
        // The counter names the cause: Bia was dropped for being idle, and nobody else was.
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

        // Started before the halt so that it covers both stages. The two waits alone would allow 4
        // + 5 = 9 seconds; the check at the end holds the total under 7.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        service.Server.Halt();
        // The client reports silence before it gives up the connection. In between, sends return
        // false, so the caller learns that they did not go out.
        await service.Until(() => !ana.IsServerResponding, "the silence noticed", TimeSpan.FromSeconds(4));
        Assert.False(ana.SendCall(7, "GetMessage", CallTarget.All, "alguém?"));
        Assert.False(ana.SetRoomProperties(new Dictionary<string, object> { ["k"] = 1 }));

        await service.Until(() => events.Disconnects.Count == 1, "the connection given up", TimeSpan.FromSeconds(5));
        Assert.Equal([DisconnectCause.ServerUnreachable], events.Disconnects);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(7), $"noticed only after {clock.Elapsed.TotalSeconds:0.0} s");
    }

    [Fact]
    public async Task OnALossySlowNetworkKeptCallsArriveInOrderChatOnceAndStateFlows()
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { DisconnectTimeout = TimeSpan.FromSeconds(5) });
        // 10 % of the datagrams lost and 150 ms ± 30 ms of delay, both ways.
        using var link = new BadLink(service.Server.Port, 0.1, TimeSpan.FromMilliseconds(120), TimeSpan.FromMilliseconds(180));
        var settings = new RoomClientSettings { DisconnectTimeout = TimeSpan.FromSeconds(5) };
        var (ana, _) = await service.Connected("Ana", settings: settings, address: link.Address);
        Assert.True(ana.CreateRoom("Estrada", new RoomOptions()));
        await service.Until(() => ana.InRoom, "Ana in her room", TimeSpan.FromSeconds(10));
        var (bia, _) = await service.Connected("Bia", settings: settings, address: link.Address);
        Assert.True(bia.JoinRoom("Estrada"));
        await service.Until(() => bia.InRoom, "Bia in the room", TimeSpan.FromSeconds(10));
        var anaFactory = new RecordingFactory(("JogadorMoto0", 1));
        var biaFactory = new RecordingFactory(("JogadorMoto0", 1));
        // The value written is never checked; it gives Ana's rider some state to send, which is
        // counted at Bia further down.
        anaFactory.Writer = _ => stream => stream.Write(ana.Objects.Count);
        ana.ObjectFactory = anaFactory;
        bia.ObjectFactory = biaFactory;
        var chat = new RecordingView(7, false, null);
        bia.RegisterSceneView(7, chat);
        Assert.True(ana.Instantiate("JogadorMoto0", default, System.Numerics.Quaternion.Identity));
        // The calls below are addressed to the rider by its id, so it must exist at both clients
        // first.
        await service.Until(() => biaFactory.Live.Count == 1 && anaFactory.Live.Count == 1, "Ana's rider at both", TimeSpan.FromSeconds(10));
        int rider = biaFactory.Live.Keys.Single();

        const int Lines = 40;
        for (int i = 0; i < Lines; i++)
        {
            // Two kinds of call go out in each round: kept ones to the rider, which a late joiner
            // must get, and plain chat, which those present must get once.
            Assert.True(ana.SendCall(rider, "Parte", CallTarget.AllBuffered, i));
            Assert.True(ana.SendCall(7, "GetMessage", CallTarget.All, $"linha {i}", i));
            await service.For(TimeSpan.FromMilliseconds(30));
        }
        await service.Until(() => chat.Calls.Count >= Lines && biaFactory.View(rider).Calls.Count >= Lines, "every call at Bia", TimeSpan.FromSeconds(15));
        // The wait above ends at 40 calls; this extra second lets late duplicates arrive, so that
        // the exact comparisons can catch them.
        await service.For(TimeSpan.FromSeconds(1));

        Assert.Equal(Enumerable.Range(0, Lines), chat.Calls.Select(c => (int)c.Arguments[1]));
        Assert.Equal(Enumerable.Range(0, Lines), biaFactory.View(rider).Calls.Select(c => (int)c.Arguments[0]));
        // State updates may be lost for good, so a fair number of them is enough, unlike the
        // calls.
        Assert.True(biaFactory.View(rider).StateRead.Count > 10, "Ana's state reached Bia through the loss");

        // A late joiner gets the kept calls, in order, through the same bad network.
        var (caio, _) = await service.Connected("Caio", settings: settings, address: link.Address);
        var caioFactory = new RecordingFactory(("JogadorMoto0", 1));
        // Set before the join, because the rider and its kept calls come as part of entering the
        // room.
        caio.ObjectFactory = caioFactory;
        Assert.True(caio.JoinRoom("Estrada"));
        await service.Until(() => caioFactory.Live.Count == 1 && caioFactory.View(rider).Calls.Count >= Lines, "the kept calls at Caio", TimeSpan.FromSeconds(15));
        Assert.Equal(Enumerable.Range(0, Lines), caioFactory.View(rider).Calls.Select(c => (int)c.Arguments[0]));
        // Guards the test itself: with hardly any loss, the checks above would prove little.
        Assert.True(link.Lost > 20, $"the link lost only {link.Lost} datagrams");
    }
}
