/*
 * Throws random, truncated and altered packets at a running server and checks that it refuses
 * them, disconnects the senders and goes on serving ordinary clients. ValidMessages builds
 * well-formed samples, and Garbage either cuts or bends one of them or makes up bytes. The first
 * test sends these in waves from connected raw peers; the second puts garbage in the connection
 * request itself. Server counters and the events an ordinary client sees decide the outcome.
 */
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;
using LiteNetLib;

namespace DuasRodas.RoomService.Tests.Loopback;

/// <summary>The server under a hail of random and truncated packets from raw peers.</summary>
public sealed class GarbageTests
{
    /// <summary>
    /// ViolationLimit sets how much garbage a peer gets through before it is sent away, and the
    /// zero KickCooldown lets the next wave connect straight after the last was kicked.
    /// </summary>
    [Fact]
    public async Task GarbageNeitherStopsTheServerNorReachesOthers()
    {
        // A patient server, so that each raw peer throws a few hundred packets before it is sent away.
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { ViolationLimit = 150, KickCooldown = TimeSpan.Zero });
        var (ana, anaEvents) = await service.InRoom("Ana", "Praia", create: true);
        // The fixed seed repeats the same draws, though timing still decides how many are used
        // before a wave is gone.
        var random = new Random(1234);
        var valid = ValidMessages();

        // Waves of raw peers, half of them in Ana's room, each throwing garbage until the server
        // has had enough of it and disconnects it.
        int waves = 0;
        // Stops once 5000 messages have been received, or after 20 waves so that a server taking
        // in too little cannot keep the test running forever.
        while (service.Server.Stats.Received < 5000 && waves < 20)
        {
            waves++;
            // ToList matters: left lazy, the query would open six new connections each time it was
            // enumerated.
            var wave = Enumerable.Range(0, 6).Select(i => service.Raw(RawPeer.Hello($"lixo{i}"))).ToList();
            await service.Until(() => wave.All(p => p.Connected), "a wave of raw peers connected");
            // The first three join before any garbage is sent, so it comes from peers both inside
            // and outside a room.
            foreach (var peer in wave.Take(3))
                peer.Send(w => new JoinRoomMessage("Praia", "").Write(w));
            await service.Until(() => wave.Take(3).All(p => p.ReceivedTypes.Contains(MessageType.JoinedRoom)), "three peers in the room");

            // Up to 60 packets a round, ending early once the whole wave is disconnected. A peer
            // already cut off is still asked to send until then.
            for (int round = 0; round < 400 && wave.Any(p => p.Connected); round++)
            {
                foreach (var peer in wave)
                {
                    for (int i = 0; i < 10; i++)
                    {
                        // Both delivery methods are exercised. Unreliable packets may be lost,
                        // which is one reason the totals below are checked against minimums.
                        peer.Send(Garbage(random, valid), random.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                    }
                }
                service.PollAll();
                await Task.Delay(1);
            }
            await service.Until(() => wave.All(p => !p.Connected), "the wave disconnected");
            Assert.All(wave, p => Assert.Equal((byte)CloseReason.ProtocolViolation, p.DisconnectByte));
        }

        Assert.True(service.Server.IsRunning);
        Assert.Equal(0, service.Server.Stats.Faults);
        // These two minimums guard the test itself: without them it could pass after 20 waves in
        // which hardly any garbage arrived.
        Assert.True(service.Server.Stats.Received >= 5000, $"the server took in only {service.Server.Stats.Received} messages");
        Assert.True(service.Server.Stats.Malformed > 1000, $"only {service.Server.Stats.Malformed} were refused as unreadable");
        // Each peer must be kicked exactly once. After 4 waves, for example, Kicked is 24, and Ana
        // has seen 12 of them leave, as only three per wave joined her room.
        Assert.Equal(6 * waves, service.Server.Stats.Kicked);

        // Ana saw the forgers come and go and nothing else; a newcomer is served as usual.
        await service.Until(() => anaEvents.Left.Count == 3 * waves, "the forgers left Ana's room");
        Assert.Equal(1, ana.CurrentRoom!.PlayerCount);
        var (bia, _) = await service.InRoom("Bia", "Praia", create: false);
        Assert.Equal(2, bia.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public async Task ConnectionRequestsOfGarbageAreRefused()
    {
        await using var service = LoopbackService.Start();
        var random = new Random(99);
        var peers = new List<RawPeer>();
        for (int i = 0; i < 20; i++)
        {
            // The upper bound is exclusive, so a request holds 0 to 79 bytes and may be empty.
            var data = new byte[random.Next(0, 80)];
            random.NextBytes(data);
            peers.Add(service.Raw(data));
        }
        var hello = RawPeer.Hello();
        // A genuine hello short of its last three bytes: it begins correctly and fails only at its
        // end.
        peers.Add(service.Raw(hello[..^3]));

        await service.Until(() => peers.All(p => p.Disconnected is not null), "every request refused");
        Assert.All(peers, p => Assert.Equal(DisconnectReason.ConnectionRejected, p.Disconnected!.Value.Reason));
        // Completes only if an ordinary client still gets in after all the refusals.
        await service.Connected("Ana");
    }

    // Real messages of every kind, to be cut short or bent.
    private static byte[][] ValidMessages()
    {
        var messages = new List<byte[]>();
        // Gives each message a writer of its own, so every array holds exactly one message.
        void Add(Action<WireWriter> write)
        {
            var writer = new WireWriter();
            write(writer);
            messages.Add(writer.ToArray());
        }
        Add(w => new CreateRoomMessage("Sala", 4, true, true, "x", new Dictionary<string, object> { ["a"] = 1 }, ["a"]).Write(w));
        Add(w => new JoinRoomMessage("Praia", "senha").Write(w));
        Add(w => new InstantiateMessage("JogadorMoto0", default, System.Numerics.Quaternion.Identity, 0, 2, [1, 2f, "t", true]).Write(w));
        Add(w => new CallMessage(1000, WireTarget.All, "playHorn", [true, 3, 1.5f, "oi"]).Write(w));
        Add(w => new PropertiesMessage(MessageType.SetRoomProperties, new Dictionary<string, object> { ["k"] = "v" }).Write(w));
        Add(w => new TextMessage(MessageType.SetNickname, "nome").Write(w));
        // The stream message is put together by hand: the type, one byte, then a record written by
        // StreamRecords.
        Add(w =>
        {
            w.Begin(MessageType.Stream);
            w.WriteByte(1);
            StreamRecords.Write(w, 1000, [1, 1, 2, 5, 0, 0, 0]);
        });
        return [.. messages];
    }

    /// <summary>
    /// Picks one of four kinds with equal chance. None yields an empty packet.
    /// </summary>
    private static byte[] Garbage(Random random, byte[][] valid)
    {
        switch (random.Next(4))
        {
            case 0:
            {
                var bytes = new byte[random.Next(1, 64)];
                random.NextBytes(bytes);
                return bytes;
            }
            case 1:
            {
                // The exclusive upper bound drops at least one byte: a 10-byte message is cut to
                // between 1 and 9 bytes.
                var message = valid[random.Next(valid.Length)];
                return message[..random.Next(1, message.Length)];
            }
            case 2:
            {
                // The samples are shared by all calls, so this one is cloned before it is altered;
                // otherwise the damage would pile up in them. Changes start at index 1, leaving
                // the first byte as it was.
                var message = (byte[])valid[random.Next(valid.Length)].Clone();
                for (int flips = random.Next(1, 4); flips > 0; flips--)
                    message[random.Next(1, message.Length)] = (byte)random.Next(256);
                // A flip can leave a valid message; push it past its end so it is not.
                return [.. message, (byte)random.Next(256)];
            }
            default:
            {
                var bytes = new byte[random.Next(2, 40)];
                random.NextBytes(bytes);
                // Holds the first byte between 1 and 11 with random bytes behind it, where the
                // first case leaves even that byte to chance.
                bytes[0] = (byte)random.Next(1, 12);
                return bytes;
            }
        }
    }
}
