/*
 * Checks that a client which keeps asking, or never takes in what it is sent, cannot make the
 * server pile up data for it. Raw peers send bare protocol messages without a real client's
 * checks, and a relay with ToClientLoss set to 1 cuts off everything the server sends them,
 * acknowledgements included. The order matters: each peer is let in through a working relay first,
 * and the loss is switched on afterwards. Results are read from the server's counters and from a
 * well-behaved client beside them.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Hostile;

/// <summary>Clients that ask for the room list over and over and never take in the answers.</summary>
public sealed class LobbyFloodTests
{
    /// <summary>
    /// Joining and leaving the lobby carry no data, so the type byte is the whole message.
    /// </summary>
    private static byte[] Message(MessageType type) => [(byte)type];

    [Fact]
    public async Task RepeatedLobbyJoinsFromClientsThatNeverAcknowledgeCostOneRoomListEach()
    {
        // Raised so that the ten owners, who share the loopback address, are not stopped by the
        // limit on rooms.
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { MaxRoomsPerAddress = 100 });
        for (int i = 0; i < 10; i++)
            await service.InRoom($"Dono{i}", $"Sala {i}", create: true);
        using var relay = new BadLink(service.Server.Port);
        var hostile = Enumerable.Range(0, 20)
            .Select(i => service.Raw(RawPeer.Hello($"eco{i}"), port: relay.Port, disconnectTimeoutMs: 30_000))
            .ToList();
        await service.Until(() => hostile.All(p => p.ReceivedTypes.Contains(MessageType.Welcome)), "the hostile clients welcomed");

        // From now on they acknowledge nothing, and each asks for the lobby thirty times.
        relay.ToClientLoss = 1;
        foreach (var peer in hostile)
        {
            // Twenty peers asking 30 times make 600 requests, for which 20 lists may go out.
            for (int i = 0; i < 30; i++)
                Assert.True(peer.Send(Message(MessageType.JoinLobby)));
        }
        await service.Until(() => service.Server.Stats.RoomListsSent >= 20, "a list for each");
        // The wait above ends as soon as 20 is reached; this second gives surplus lists time to
        // show up before the exact count.
        await service.For(TimeSpan.FromSeconds(1));

        Assert.Equal(20, service.Server.Stats.RoomListsSent);
        var (_, events) = await service.Connected("Ana", inLobby: true);
        Assert.Equal(10, events.RoomLists[0].Count);
    }

    [Fact]
    public async Task WholeRoomListsToOneClientArePacedAndNoneIsLost()
    {
        // Two lists a second with a burst of one: the first goes out at once and the next has to
        // wait about half a second.
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { RoomListRate = new RateLimit(2, 1) });
        await service.InRoom("Dono", "Praia", create: true);
        var peer = service.Raw(RawPeer.Hello("ioio"));
        await service.Until(() => peer.Connected, "the peer connected");

        // Three rounds of joining and leaving, then a last join, make the four JoinedLobby answers
        // counted below.
        for (int i = 0; i < 3; i++)
        {
            peer.Send(Message(MessageType.JoinLobby));
            peer.Send(Message(MessageType.LeaveLobby));
        }
        peer.Send(Message(MessageType.JoinLobby));
        await service.For(TimeSpan.FromMilliseconds(200));
        // In 200 ms the allowance gives the burst of one plus less than half a list; the bound of
        // two leaves some slack.
        Assert.True(service.Server.Stats.RoomListsSent <= 2, $"{service.Server.Stats.RoomListsSent} whole lists went out at once");

        // The last join is in the lobby to stay: its list comes when the allowance refills.
        await service.Until(() => peer.ReceivedTypes.Count(t => t == MessageType.JoinedLobby) == 4
            && peer.ReceivedTypes.Last() == MessageType.RoomList, "the last join answered with its list");
    }

    [Fact]
    public async Task AClientThatTakesNothingInIsLetGoOnceTooMuchWaitsForIt()
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with
        {
            StalledClientTimeout = TimeSpan.FromSeconds(1),
            CallRate = new RateLimit(2000, 2000),
        });
        var (ana, anaEvents) = await service.InRoom("Ana", "Praia", create: true);
        using var relay = new BadLink(service.Server.Port);
        var deaf = service.Raw(RawPeer.Hello("surdo"), port: relay.Port, disconnectTimeoutMs: 30_000);
        await service.Until(() => deaf.Connected, "the deaf client connected");
        deaf.Send(w => new JoinRoomMessage("Praia", "").Write(w));
        await service.Until(() => deaf.ReceivedTypes.Contains(MessageType.JoinedRoom), "the deaf client in the room");

        relay.ToClientLoss = 1;
        // Far more than a window of packets: Ana takes it in at once, the deaf client never.
        string line = new('a', ProtocolInfo.MaxStringArgumentLength);
        for (int i = 0; i < 1000; i++)
            Assert.True(ana.SendCall(7, "GetMessage", CallTarget.All, line));
        await service.Until(() => anaEvents.Left.Count == 1, "the deaf client let go");

        // The counter shows that the client was let go for being too slow, and not through a
        // transport timeout.
        Assert.Equal(1, service.Server.Stats.TooSlow);
        Assert.True(ana.InRoom);
    }
}
