/*
 * Checks what clients in one room share: objects, calls on their views, and the state their owners
 * stream. Seat connects a client, gives it a RecordingFactory and puts it in the room Praia; Spawn
 * then creates an object and returns the id of its first view, which the calls are aimed at. The
 * factories record what each client's copy received, and that is what the tests compare. Clients
 * that join late show what the room kept, and a raw peer sends what the ordinary client refuses
 * to.
 */
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Loopback;

/// <summary>Networked objects, replicated calls and state streams over real sockets.</summary>
public sealed class ObjectsAndCallsTests
{
    /// <summary>
    /// Seat registers this template with three views, so every object made here spans three view
    /// ids.
    /// </summary>
    private const string Rider = "JogadorMoto0";

    [Fact]
    public async Task AnInstantiatedObjectAppearsOnEveryClientOwnedByItsCreator()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaFactory, _) = await Seat(service, "Ana", create: true);
        var (bia, biaFactory, _) = await Seat(service, "Bia", create: false);

        Assert.True(ana.Instantiate(Rider, new Vector3(1, 2, 3), Quaternion.Identity, data: [7, "azul"]));
        await service.Until(() => anaFactory.Live.Count == 1 && biaFactory.Live.Count == 1, "the object on both clients");

        var mine = ana.Objects.Values.Single();
        var theirs = bia.Objects.Values.Single();
        // Ana's copy supplies the expected id, while the view count and template name must have
        // reached Bia intact.
        Assert.Equal((mine.ObjectId, 3, Rider), (theirs.ObjectId, theirs.ViewCount, theirs.TemplateName));
        Assert.Equal(new Vector3(1, 2, 3), theirs.Position);
        Assert.Equal([7, "azul"], theirs.Data);
        Assert.True(mine.IsMine);
        Assert.False(theirs.IsMine);
        // Ownership holds for every view of the object, not just the first: index 2 is the last of
        // three, and index 1 is looked up below.
        Assert.True(ana.IsMine(mine.ViewId(2)));
        Assert.False(bia.IsMine(mine.ViewId(2)));
        Assert.Equal("Ana", bia.GetViewOwner(mine.ViewId(1))!.NickName);
    }

    [Fact]
    public async Task AllCallsReachEveryoneWithTheirArgumentsAndSender()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaFactory, _) = await Seat(service, "Ana", create: true);
        var (_, biaFactory, _) = await Seat(service, "Bia", create: false);
        int view = await Spawn(service, ana, anaFactory, biaFactory);

        // CallTarget.All includes the sender, which is why the wait below also expects both calls
        // on Ana's own copy.
        Assert.True(ana.SendCall(view, "SicroColor", CallTarget.All, 0.5f, 0.25f, 1f, 1f));
        Assert.True(ana.SendCall(view, "OnPlayerVehicle", CallTarget.All, true, 0));
        await service.Until(() => biaFactory.View(view).Calls.Count == 2 && anaFactory.View(view).Calls.Count == 2, "the calls on both copies");

        var received = biaFactory.View(view).Calls;
        Assert.Equal(["SicroColor", "OnPlayerVehicle"], received.Select(c => c.Name));
        // Arguments are compared as objects, so their types must survive as well: a float that
        // came back as a double, or the int 0 as a float, would fail.
        Assert.Equal([0.5f, 0.25f, 1f, 1f], received[0].Arguments);
        Assert.Equal([true, 0], received[1].Arguments);
        Assert.Equal("Ana", received[0].Sender!.NickName);
    }

    [Fact]
    public async Task KeptCallsReachALateJoinerInOrderAndLeaveWithTheirSender()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaFactory, _) = await Seat(service, "Ana", create: true);
        int view = await Spawn(service, ana, anaFactory);

        // Three calls are kept and one plain call sits between them, so the replay must skip it
        // without disturbing the order of the rest.
        Assert.True(ana.SendCall(view, "OnSelectSkin", CallTarget.AllBuffered, 1, 2, 3, 4, 5, 6));
        Assert.True(ana.SendCall(view, "GetMessage", CallTarget.All, "Ana: oi"));
        Assert.True(ana.SendCall(view, "OnLinee", CallTarget.AllBuffered, 2));
        Assert.True(ana.SendCall(view, "OnSicro", CallTarget.AllBuffered, 1));
        await service.Until(() => anaFactory.View(view).Calls.Count == 4, "Ana's own copy got all four");

        var (_, biaFactory, _) = await Seat(service, "Bia", create: false);
        // The object is checked first, so the view is looked up only once Bia's copy exists.
        await service.Until(() => biaFactory.Live.Count == 1 && biaFactory.View(view).Calls.Count == 3, "Bia got the kept calls");
        Assert.Equal(["OnSelectSkin", "OnLinee", "OnSicro"], biaFactory.View(view).CallNames);
        Assert.Equal([1, 2, 3, 4, 5, 6], biaFactory.View(view).Calls[0].Arguments);

        // Ana leaves: her object goes from Bia's client and her kept calls from the room.
        Assert.True(ana.LeaveRoom());
        await service.Until(() => biaFactory.Live.Count == 0, "Ana's object removed from Bia");
        var (_, crisFactory, crisEvents) = await Seat(service, "Cris", create: false);
        // There is no event to wait for when nothing should arrive, so a fixed pause gives a
        // wrongly kept object or call time to show itself.
        await service.For(TimeSpan.FromMilliseconds(100));
        Assert.Empty(crisFactory.Live);
        Assert.Equal(["connected", "joined"], crisEvents.Events);
    }

    [Fact]
    public async Task CallsOnAnotherPlayersViewAreDropped()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaFactory, _) = await Seat(service, "Ana", create: true);
        int view = await Spawn(service, ana, anaFactory);
        var (bia, biaFactory, _) = await Seat(service, "Bia", create: false);
        // Bia must have the object already, so that her refused call fails over ownership and not
        // because the view is unknown to her.
        await service.Until(() => biaFactory.Live.Count == 1, "Bia sees Ana's object");

        // The client refuses outright; a forged message is dropped by the server.
        Assert.False(bia.SendCall(view, "OnIfoo", CallTarget.AllBuffered));
        // A raw peer writes its messages directly and so gets past the client's own check, leaving
        // the server as the only one to stop the call.
        var forger = service.Raw(RawPeer.Hello("Forja"));
        await service.Until(() => forger.Connected, "the forger connected");
        forger.Send(w => new JoinRoomMessage("Praia", "").Write(w));
        await service.Until(() => forger.ReceivedTypes.Contains(MessageType.JoinedRoom), "the forger in the room");
        // The forger is a full member of the room and names an existing view; only ownership is
        // wrong.
        forger.Send(w => new CallMessage(view, WireTarget.AllBuffered, "OnIfoo", []).Write(w));
        Assert.True(ana.SendCall(view, "Viagem", CallTarget.All));

        await service.Until(() => anaFactory.View(view).Calls.Count == 1 && biaFactory.View(view).Calls.Count == 1, "Ana's own call arrived");
        // The forger is another peer: its message may reach the server after Ana's, so wait for it to be counted.
        await service.Until(() => service.Server.Stats.NotOwner == 1, "the forged call dropped");
        // Counting the drop does not prove that nothing was passed on, so both copies get a little
        // longer to receive it.
        await service.For(TimeSpan.FromMilliseconds(50));
        Assert.Equal(["Viagem"], anaFactory.View(view).CallNames);
        Assert.Equal(["Viagem"], biaFactory.View(view).CallNames);
        Assert.Equal(1, service.Server.Stats.NotOwner);
    }

    [Fact]
    public async Task SceneViewsTakeCallsFromAnyMember()
    {
        await using var service = LoopbackService.Start();
        var (ana, _, _) = await Seat(service, "Ana", create: true);
        var (bia, _, _) = await Seat(service, "Bia", create: false);
        // Scene views are not instantiated: each client registers its own object under the same
        // id, 5, and calls to that id reach both.
        var anaChat = new RecordingView(5, false, null);
        var biaChat = new RecordingView(5, false, null);
        ana.RegisterSceneView(5, anaChat);
        bia.RegisterSceneView(5, biaChat);

        // Nobody created view 5, so Bia may call on it, where she could not on a view of Ana's
        // object.
        Assert.True(bia.SendCall(5, "GetMessage", CallTarget.All, "Bia: bom dia"));
        await service.Until(() => anaChat.Calls.Count == 1 && biaChat.Calls.Count == 1, "the chat line on both");
        Assert.Equal("Bia: bom dia", anaChat.Calls[0].Arguments[0]);
        Assert.Equal("Bia", anaChat.Calls[0].Sender!.NickName);
    }

    [Fact]
    public async Task StreamsGoFromTheOwnerToTheOthers()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaFactory, _) = await Seat(service, "Ana", create: true);
        var (_, biaFactory, _) = await Seat(service, "Bia", create: false);
        // Set before Spawn, so that it is in place when Ana's views are created. The view id is
        // written too, which lets the reader's side show whose state it received.
        anaFactory.Writer = viewId => stream =>
        {
            stream.Write(true);
            stream.Write(false);
            stream.Write(viewId);
            stream.Write(2.5f);
            stream.Write("escapamento");
        };
        int view = await Spawn(service, ana, anaFactory, biaFactory);

        // Two updates show that the state is sent repeatedly and not just once when the object
        // appears.
        await service.Until(() => biaFactory.View(view).StateRead.Count >= 2, "two stream updates at Bia");
        // Values must be read in the order they were written; swapping two writes above would
        // break this comparison.
        Assert.Equal([true, false, view, 2.5f, "escapamento"], biaFactory.View(view).StateRead[^1]);
        // The owner only writes: its own state must not come back to it.
        Assert.Empty(anaFactory.View(view).StateRead);
    }

    [Fact]
    public async Task NicknamesAreCleanedAndRenamesReachTheRoom()
    {
        await using var service = LoopbackService.Start();
        // The name carries outer spaces, a control character and a right-to-left override, all of
        // which must be gone when others see it.
        var (ana, anaFactory, _) = await Seat(service, "  Ana\u0007\u202E ", create: true);
        var (bia, _, _) = await Seat(service, "Bia", create: false);
        int view = await Spawn(service, ana, anaFactory);
        await service.Until(() => bia.Objects.Count == 1, "Bia sees Ana's object");
        Assert.Equal("Ana", bia.GetViewOwner(view)!.NickName);

        // This name has 31 characters and is cut to its first 24, ending in Saur.
        ana.NickName = "AnaMotoqueiraDaSilvaSauroRápida";
        await service.Until(() => bia.GetViewOwner(view)!.NickName != "Ana" && ana.LocalPlayer!.NickName != "Ana", "the rename at both");
        Assert.Equal("AnaMotoqueiraDaSilvaSaur", bia.GetViewOwner(view)!.NickName);
        // Ana's own player also takes the shortened name, so she sees what the others see and not
        // what she typed.
        Assert.Equal("AnaMotoqueiraDaSilvaSaur", ana.LocalPlayer!.NickName);
    }

    [Fact]
    public async Task DestroyedObjectsLeaveEveryClientAndTakeTheirKeptCalls()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaFactory, _) = await Seat(service, "Ana", create: true);
        var (bia, biaFactory, _) = await Seat(service, "Bia", create: false);
        int view = await Spawn(service, ana, anaFactory, biaFactory);
        Assert.True(ana.SendCall(view, "OnManobras", CallTarget.AllBuffered, 3));

        // A client may not destroy another player's object: Bia's attempt returns false, and the
        // object remains for Ana to destroy.
        Assert.False(bia.Destroy(view));
        Assert.True(ana.Destroy(view));
        await service.Until(() => anaFactory.Live.Count == 0 && biaFactory.Live.Count == 0, "the object gone on both");
        // Cris joins after the destruction, so anything she received would have been kept by the
        // room.
        var (_, crisFactory, _) = await Seat(service, "Cris", create: false);
        await service.For(TimeSpan.FromMilliseconds(50));
        Assert.Empty(crisFactory.Live);
        // Exactly one entry: the object is destroyed once on Bia's client, under the id of its
        // first view.
        Assert.Equal([view], biaFactory.Destroyed);
    }

    /// <summary>
    /// Seats a client in Praia. The first call in a test must pass create: true and later ones
    /// false, since the room can be made only once and must exist to be joined.
    /// </summary>
    private static async Task<(OnlineRoomClient Client, RecordingFactory Factory, Recorder Events)> Seat(LoopbackService service, string nickname, bool create)
    {
        var (client, events) = await service.Connected(nickname, settings: new RoomClientSettings { StreamSendRate = 50 });
        var factory = new RecordingFactory((Rider, 3));
        // Has to be set before entering the room, because a late joiner is sent the objects
        // already there and needs the factory to build them.
        client.ObjectFactory = factory;
        Assert.True(create ? client.CreateRoom("Praia", new RoomOptions()) : client.JoinRoom("Praia"));
        await service.Until(() => client.InRoom, $"{nickname} in the room");
        return (client, factory, events);
    }

    // Ana's object; returns the id of its first view once every given factory has a copy.
    private static async Task<int> Spawn(LoopbackService service, OnlineRoomClient owner, params RecordingFactory[] factories)
    {
        // Works for the first object only: the wait expects exactly one live object per factory,
        // and Single below throws if the owner's client knows of more than one.
        Assert.True(owner.Instantiate(Rider, Vector3.Zero, Quaternion.Identity));
        await service.Until(() => factories.All(f => f.Live.Count == 1), "the object everywhere");
        return owner.Objects.Values.Single().ObjectId;
    }
}
