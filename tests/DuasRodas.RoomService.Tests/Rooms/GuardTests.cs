/*
 * Sends unreadable, excessive or too numerous requests to an in-process server and checks whether
 * it drops them, holds them back or disconnects the sender. The server handles a message during
 * the send, so its Stats can be read at once, while clients learn of the outcome only when they
 * poll. The usual order is therefore send, poll, assert. Time moves only through world.Step, which
 * makes the rate and draining figures exact. Limits are lowered or raised through
 * RoomServerSettings so that a test meets only the one it is about.
 */
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Rooms;

/// <summary>What the server does with clients that flood it or send what it cannot read, without sockets.</summary>
public sealed class GuardTests
{
    /// <summary>
    /// The rows fail at different depths: no type byte at all, a surplus byte after JoinLobby, or a
    /// JoinRoom whose text announces 5 bytes and brings one.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 200 })]
    [InlineData(new byte[] { (byte)MessageType.Welcome, 1, 0, 20 })]
    [InlineData(new byte[] { (byte)MessageType.JoinLobby, 0 })]
    [InlineData(new byte[] { (byte)MessageType.JoinRoom, 5, 0, 65 })]
    [InlineData(new byte[] { (byte)MessageType.Call, 232, 3, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)MessageType.Call, 232, 3, 0, 0, 7, 1, 0, 65, 0 })]
    public void AnUnreadableMessageIsDroppedAndCounted(byte[] garbage)
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);

        ana.SendRaw(garbage);
        Assert.Equal(1, world.Service.Host.Stats.Malformed);
        ana.Poll();
        Assert.True(ana.InRoom);
    }

    [Fact]
    public void AClientThatKeepsSendingGarbageIsDisconnected()
    {
        var world = new InProcess();
        var (ana, events) = world.InRoom("Ana", "Praia", create: true);
        var (_, biaEvents) = world.InRoom("Bia", "Praia", create: false);

        // Two bytes are too few for a Call, so each send is one violation. PollAll does not move
        // the clock, so nothing drains before the eleventh message further down, which tips the
        // balance.
        for (int i = 0; i < 10; i++)
            ana.SendRaw([(byte)MessageType.Call, 1]);
        world.PollAll();
        Assert.True(ana.IsConnected, "ten bad messages are forgiven");

        ana.SendRaw([(byte)MessageType.Call, 1]);
        world.PollAll();
        Assert.Equal([DisconnectCause.Kicked], events.Disconnects);
        Assert.Single(biaEvents.Left);
    }

    [Fact]
    public void MisbehaviourDrainsAwayWithTime()
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);

        // Thirty bad messages are three times what the server forgives in one burst, but a second
        // passes after each, so the tally has to shrink in between for Ana to stay connected.
        for (int i = 0; i < 30; i++)
        {
            ana.SendRaw([(byte)MessageType.Call, 1]);
            world.Step(TimeSpan.FromSeconds(1));
        }
        Assert.True(ana.IsConnected);
    }

    [Fact]
    public void CallsOverTheRateAreHeldBackAndRelayedInOrderNotDropped()
    {
        // Ten calls a second with a burst of 20. Of the 50 sent at once, 20 pass and 30 wait; one
        // second frees 10 more, making 30, and two further seconds free the last 20.
        var settings = new RoomServerSettings { CallRate = new RateLimit(10, 20) };
        var world = new InProcess(settings);
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        var (bia, _) = world.InRoom("Bia", "Praia", create: false);
        var chat = new RecordingView(7, false, null);
        bia.RegisterSceneView(7, chat);

        // A backlog, as a link that lost packets delivers it: all at once, over the allowance.
        for (int i = 0; i < 50; i++)
            Assert.True(ana.SendCall(7, "GetMessage", CallTarget.All, $"linha {i}"));
        world.PollAll();
        Assert.Equal(20, chat.Calls.Count);

        world.Step(TimeSpan.FromSeconds(1));
        world.PollAll();
        Assert.Equal(30, chat.Calls.Count);
        world.Step(TimeSpan.FromSeconds(2));
        world.PollAll();
        Assert.Equal(Enumerable.Range(0, 50).Select(i => $"linha {i}"), chat.Calls.Select(c => (string)c.Arguments[0]));
        Assert.True(ana.IsConnected);
        // A held call is counted once, however long it waits: 50 sent less the burst of 20.
        Assert.Equal(30, world.Service.Host.Stats.RateLimited);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(ProtocolInfo.MaxStringArgumentLength)]
    public void AClientThatFloodsFarBeyondItsRateIsDisconnected(int lineLength)
    {
        // Held back: at most 100 messages or 8 KB, whichever comes first.
        var world = new InProcess(new RoomServerSettings { CallRate = new RateLimit(10, 20), MaxDeferredMessages = 100, MaxDeferredBytes = 8 * 1024 });
        var (ana, events) = world.InRoom("Ana", "Praia", create: true);
        // 500 lines exceed the 20 that pass at once plus the 100 that may wait, so the kick comes
        // partway through the loop and the later results of SendCall are not checked.
        for (int i = 0; i < 500; i++)
            ana.SendCall(7, "GetMessage", CallTarget.All, new string('s', lineLength));
        world.PollAll();
        Assert.Equal([DisconnectCause.Kicked], events.Disconnects);
        // Twenty went at once, the next ones waited until the first bound was reached.
        int held = (int)world.Service.Host.Stats.RateLimited - 1;
        // With 10 characters a line takes 25 bytes here, 8192 / 25 is 327, and the limit of 100
        // messages comes first. From 67 characters on, 8192 / 82 gives 99 and the byte limit takes
        // over.
        int bound = Math.Min(100, 8 * 1024 / (lineLength + 15));
        Assert.InRange(held, bound - 3, bound);
    }

    [Fact]
    public void StringArgumentsAreCleaned()
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        var chat = new RecordingView(3, false, null);
        ana.RegisterSceneView(3, chat);

        // The removed characters leave no space behind, so "oi" and "tudo" join up. Ana can check
        // this on her own view because CallTarget.All includes the sender.
        ana.SendCall(3, "GetMessage", CallTarget.All, "oi\r\n\u0000tudo bem?\u200B");
        ana.Poll();

        Assert.Equal("oitudo bem?", (string)chat.Calls.Single().Arguments[0]);
    }

    [Fact]
    public void AnActorsKeptCallsAreCappedDroppingTheOldest()
    {
        // The call rate is set high so that none of the five calls is held back. With room for
        // three, calls 0 and 1 are dropped, which is the count of 2 checked at the end.
        var world = new InProcess(new RoomServerSettings { MaxKeptCallsPerActor = 3, CallRate = new RateLimit(1000, 1000) });
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        for (int i = 0; i < 5; i++)
            ana.SendCall(9, "OnManobras", CallTarget.AllBuffered, i);

        // Bia joins by hand and not through InRoom, because the kept calls arrive with the poll
        // after joining and her view must be registered before that.
        var (bia, _) = world.Connected("Bia");
        var view = new RecordingView(9, false, null);
        bia.RegisterSceneView(9, view);
        bia.JoinRoom("Praia");
        bia.Poll();

        Assert.Equal([2, 3, 4], view.Calls.Select(c => (int)c.Arguments[0]));
        Assert.Equal(2, world.Service.Host.Stats.KeptCallsDropped);
    }

    // Each call "Name" or "Name:argument"; what a later joiner receives, in order, with 3 kept calls an actor.
    [Theory]
    [InlineData("Roupa:7 Viagem OnIfoo:1 Viagem OnIfoo:1", "Roupa:7 Viagem OnIfoo:1")]
    [InlineData("Roupa:7 Viagem OnIfoo:1 Viagem", "Roupa:7 OnIfoo:1 Viagem")]
    [InlineData("Roupa:7 Moto:1 Moto:0 Moto:1 Moto:0 Moto:1", "Roupa:7 Moto:0 Moto:1")]
    [InlineData("Roupa:1 Roupa:2 Roupa:3 Roupa:4", "Roupa:2 Roupa:3 Roupa:4")]
    public void KeptCallsThatALaterCallOfTheSameKindStandsForMakeWayFirst(string sent, string expected)
    {
        // In the first row Roupa:7, Viagem and OnIfoo:1 fill the three places. The second Viagem
        // then pushes out the first one and not Roupa:7, although that is older, and the second
        // OnIfoo:1 does the same to its forerunner. In the last row no call repeats, and the
        // oldest goes.
        var world = new InProcess(new RoomServerSettings { MaxKeptCallsPerActor = 3, CallRate = new RateLimit(1000, 1000) });
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        foreach (var call in sent.Split(' '))
        {
            var parts = call.Split(':');
            object[] args = parts.Length > 1 ? [int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)] : [];
            ana.SendCall(9, parts[0], CallTarget.AllBuffered, args);
        }

        var (bia, _) = world.Connected("Bia");
        var view = new RecordingView(9, false, null);
        bia.RegisterSceneView(9, view);
        bia.JoinRoom("Praia");
        bia.Poll();

        Assert.Equal(expected, string.Join(' ', view.Calls.Select(c => c.Arguments.Length > 0 ? $"{c.Name}:{c.Arguments[0]}" : c.Name)));
    }

    [Fact]
    public void AnActorCannotOwnObjectsWithoutLimit()
    {
        // ViolationLimit is raised so that the refused requests do not end the connection before
        // the objects are counted.
        var world = new InProcess(new RoomServerSettings { MaxObjectsPerActor = 2, ViolationLimit = 1000 });
        var (ana, _) = world.InRoom("Ana", "Praia", create: true);
        // True only means the request was sent. The server's refusal of the last two shows after
        // the poll, as objects that are missing.
        for (int i = 0; i < 4; i++)
            Assert.True(ana.Instantiate("JogadorMoto0", Vector3.Zero, Quaternion.Identity));
        ana.Poll();
        Assert.Equal(2, ana.Objects.Count);
    }

    [Fact]
    public void AServerAtItsClientLimitRefusesMore()
    {
        var world = new InProcess(new RoomServerSettings { MaxClients = 1 });
        world.Connected("Ana");
        // Built directly, because Connected asserts that the connection succeeds and would fail
        // the test here.
        var refused = new TestRoomClient(world.Service);
        var events = new Recorder();
        refused.AddCallbackTarget(events);

        // Connect still returns true; the refusal reaches the recorder with the next poll.
        Assert.True(refused.Connect());
        refused.Poll();
        Assert.Equal([DisconnectCause.ServerFull], events.Disconnects);
    }
}
