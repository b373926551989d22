/*
 * Runs two clients, Ana and Bia, against a room service over loopback sockets and checks what
 * becomes of Ana's place when her connection ends. A test starts its own service, gets both
 * clients into one room with an object apiece through TwoRiders, then drops or disconnects Ana.
 * The result is read from three sides: the server's counters, the events Bia recorded, and Ana's
 * own state and objects. Outcomes arrive at no fixed moment, so the tests wait with service.Until
 * before asserting on them. DisconnectTimeout and RejoinGrace decide which path a drop takes.
 */
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Loopback;

/// <summary>A client whose connection drops in a room gets its place back, over real sockets.</summary>
public sealed class RejoinTests
{
    /// <summary>
    /// The factories are attached before the first Instantiate, so both of them record both riders.
    /// The wait for two live objects on both sides matters because callers look up views by id
    /// right away, including the other player's.
    /// </summary>
    private static async Task<Rig> TwoRiders(LoopbackService service)
    {
        var (ana, anaEvents) = await service.InRoom("Ana", "Praia", create: true);
        var (bia, biaEvents) = await service.InRoom("Bia", "Praia", create: false);
        var anaFactory = new RecordingFactory(("JogadorMoto0", 1));
        var biaFactory = new RecordingFactory(("JogadorMoto0", 1));
        ana.ObjectFactory = anaFactory;
        bia.ObjectFactory = biaFactory;
        Assert.True(ana.Instantiate("JogadorMoto0", new Vector3(1, 0, 2), Quaternion.Identity));
        Assert.True(bia.Instantiate("JogadorMoto0", new Vector3(5, 0, 2), Quaternion.Identity));
        await service.Until(() => anaFactory.Live.Count == 2 && biaFactory.Live.Count == 2, "both riders on both sides");
        return new Rig(ana, anaEvents, anaFactory, bia, biaEvents, biaFactory);
    }

    public enum Drop
    {
        // The client comes back before the service noticed the old connection was gone.
        BeforeTheServiceNotices,

        // The service timed the old connection out first and kept the place.
        AfterTheServiceNoticed,
    }

    [Theory]
    [InlineData(Drop.BeforeTheServiceNotices)]
    [InlineData(Drop.AfterTheServiceNoticed)]
    public async Task ADroppedClientComesBackAsTheSameActorWithItsObjects(Drop drop)
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with
        {
            DisconnectTimeout = TimeSpan.FromSeconds(3),
        });
        var rig = await TwoRiders(service);
        int actor = rig.Ana.LocalPlayer!.ActorNumber;
        // Both factories hold both riders, so IsMine picks the owner's one, and Single fails the
        // test if there is not exactly one. Ids are shared between the clients: biaView is found
        // at Bia and later used to look at Ana's copy.
        int anaObject = rig.AnaFactory.Live.Keys.Single(id => rig.AnaFactory.View(id).IsMine);
        int biaView = rig.BiaFactory.Live.Keys.Single(id => rig.BiaFactory.View(id).IsMine);
        bool backAgain = false;
        rig.Ana.Rejoined += () => backAgain = true;

        // Pausing holds back Ana's return until Resume, so the service's 3-second time-out runs
        // out first. Without it she could be back before Away ever reached 1.
        if (drop == Drop.AfterTheServiceNoticed)
            service.Pause(rig.Ana);
        // A call handed to the connection just before it drops is not lost with it.
        Assert.True(rig.Ana.SendCall(anaObject, "Buzina", CallTarget.AllBuffered, 0));
        rig.Ana.DropConnection();
        // The state changes inside DropConnection, so no wait is needed before these two checks.
        Assert.Equal(RoomClientState.Reconnecting, rig.Ana.State);
        Assert.False(rig.Ana.InRoom);
        // While Ana is away, Bia's kept and plain calls go on: Ana receives each once, in order, when back.
        Assert.True(rig.Bia.SendCall(biaView, "Buzina", CallTarget.AllBuffered, 1));
        if (drop == Drop.AfterTheServiceNoticed)
        {
            // Six seconds is twice the DisconnectTimeout set above, which leaves room for a slow
            // machine.
            await service.Until(() => service.Server.Stats.Away == 1, "the service noticing the drop", TimeSpan.FromSeconds(6));
            service.Resume(rig.Ana);
        }
        Assert.True(rig.Bia.SendCall(biaView, "Buzina", CallTarget.All, 2), $"Bia is {rig.Bia.State}");
        await service.Until(() => rig.Ana.InRoom, "Ana back in the room");

        Assert.True(backAgain);
        Assert.Equal(actor, rig.Ana.LocalPlayer!.ActorNumber);
        Assert.Equal(2, rig.Bia.CurrentRoom!.PlayerCount);
        // An empty Left list shows that Bia was not told of a departure at any point, which the
        // player count of 2 alone would not rule out.
        Assert.Empty(rig.BiaEvents.Left);
        Assert.Empty(rig.AnaEvents.Disconnects);
        Assert.Equal(2, rig.BiaFactory.Live.Count);
        Assert.Equal(2, rig.AnaFactory.Live.Count);
        Assert.Contains(anaObject, rig.AnaFactory.Live.Keys);
        // Together with the id still being live, this shows that Ana's objects stayed in place and
        // were not destroyed and created anew on return.
        Assert.Empty(rig.AnaFactory.Destroyed);
        await service.Until(() => rig.AnaFactory.View(biaView).Calls.Count == 2, "Bia's calls at Ana");
        Assert.Equal([1, 2], rig.AnaFactory.View(biaView).Calls.Select(c => (int)c.Arguments[0]));
        // The object is still Ana's: its calls are relayed.
        Assert.True(rig.Ana.SendCall(anaObject, "Buzina", CallTarget.All, 3));
        await service.Until(() => rig.BiaFactory.View(anaObject).Calls.Count == 2, "Ana's calls at Bia");
        // Until stops as soon as the count is 2, so a duplicate could still be on its way. The
        // extra 200 ms gives it time to arrive and spoil the comparison below, where 0 is the call
        // sent just before the drop.
        await service.For(TimeSpan.FromMilliseconds(200));
        Assert.Equal([0, 3], rig.BiaFactory.View(anaObject).Calls.Select(c => (int)c.Arguments[0]));
        Assert.Equal(1, service.Server.Stats.Rejoined);
    }

    [Fact]
    public async Task AfterTheGraceTheOthersSeeThePlayerLeaveAndTheClientGivesUp()
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with
        {
            DisconnectTimeout = TimeSpan.FromSeconds(3),
            RejoinGrace = TimeSpan.FromMilliseconds(2000),
        });
        var rig = await TwoRiders(service);
        int anaObject = rig.AnaFactory.Live.Keys.Single(id => rig.AnaFactory.View(id).IsMine);

        // Ana stays paused past the whole grace, so she cannot take her place back before it
        // expires.
        service.Pause(rig.Ana);
        rig.Ana.DropConnection();
        await service.Until(() => service.Server.Stats.Away == 1, "the service noticing the drop", TimeSpan.FromSeconds(6));
        // 500 ms after the drop was noticed lies well inside the 2000 ms grace, so Bia must still
        // see two players. The later wait of 4 seconds covers the remaining 1500 ms or so.
        await service.For(TimeSpan.FromMilliseconds(500));
        // The service noticed the drop, but the place is kept: Ana's rider is frozen, not gone.
        Assert.Equal(2, rig.Bia.CurrentRoom!.PlayerCount);
        Assert.Contains(anaObject, rig.BiaFactory.Live.Keys);

        await service.Until(() => rig.BiaEvents.Left.Count == 1, "Ana gone for Bia", TimeSpan.FromSeconds(4));
        Assert.Equal("Ana", rig.BiaEvents.Left[0].NickName);
        Assert.DoesNotContain(anaObject, rig.BiaFactory.Live.Keys);

        service.Resume(rig.Ana);
        // Once resumed, Ana finds no place to return to: she reports a single disconnect and her
        // factory holds no live objects.
        await service.Until(() => rig.AnaEvents.Disconnects.Count == 1, "Ana gives up");
        Assert.Equal(RoomClientState.Disconnected, rig.Ana.State);
        Assert.Empty(rig.AnaFactory.Live);
    }

    [Fact]
    public async Task AClientThatLeftOnPurposeCannotComeBack()
    {
        await using var service = LoopbackService.Start();
        var rig = await TwoRiders(service);
        // A deliberate Disconnect bypasses the grace: Bia gets the Left event, and Away at 0 shows
        // that no place is being held.
        rig.Ana.Disconnect();
        await service.Until(() => rig.BiaEvents.Left.Count == 1, "Ana gone for Bia at once");
        Assert.Equal(0, service.Server.Stats.Away);
    }

    [Fact]
    public async Task WithoutAGraceADroppedClientTakesTheLostConnectionPathAtOnce()
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { RejoinGrace = TimeSpan.Zero });
        var rig = await TwoRiders(service);
        rig.Ana.DropConnection();
        // With a grace of zero at the service the client skips Reconnecting: it is Disconnected,
        // with the cause recorded and its objects gone, by the time DropConnection returns.
        Assert.Equal(RoomClientState.Disconnected, rig.Ana.State);
        Assert.Equal([DisconnectCause.Timeout], rig.AnaEvents.Disconnects);
        Assert.Empty(rig.AnaFactory.Live);
        // The service lets her go at its time-out, keeping nothing for her.
        await service.Until(() => service.Server.ClientCount <= 1, "Ana gone from the service", TimeSpan.FromSeconds(10));
        Assert.Equal(0, service.Server.Stats.Away);
    }

    private sealed record Rig(
        OnlineRoomClient Ana, Recorder AnaEvents, RecordingFactory AnaFactory,
        OnlineRoomClient Bia, Recorder BiaEvents, RecordingFactory BiaFactory);
}
