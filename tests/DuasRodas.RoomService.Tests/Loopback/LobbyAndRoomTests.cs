/*
 * Checks the life of a room as clients see it: how it is created, listed in the lobby, joined,
 * refused, left and dropped. Each test starts its own LoopbackService and seats players with its
 * Connected and InRoom helpers. Where the lobby matters, a watcher is connected before the rooms
 * are made, so that it receives their updates. Requests return true when they are accepted for
 * sending, and the real answer arrives later through the Recorder, so assertions come after an
 * Until.
 */
using DuasRodas.Protocol;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Loopback;

/// <summary>Rooms over real sockets: creating, listing, joining, leaving, limits and passwords.</summary>
public sealed class LobbyAndRoomTests
{
    /// <summary>
    /// The password is named in LobbyProperties as well, so it is a property the lobby would
    /// publish, which is what gives the listing check its point. The object is shared by several
    /// tests and must not be modified.
    /// </summary>
    private static readonly RoomOptions Protected = new()
    {
        MaxPlayers = 8,
        CustomProperties = new Dictionary<string, object> { ["password"] = "Segredo1" },
        LobbyProperties = ["password"],
    };

    [Fact]
    public async Task CreatedRoomsAreListedAsPublicOrProtected()
    {
        await using var service = LoopbackService.Start();
        var (_, watcher) = await service.Connected("Olhador", inLobby: true);

        await service.InRoom("Ana", "Praia", create: true, new RoomOptions { MaxPlayers = 10 });
        await service.InRoom("Bia", "Centro", create: true, Protected);
        // The two rooms may arrive in separate updates, so both must have been seen before either
        // is examined.
        await service.Until(() => watcher.LatestListing("Praia") is not null && watcher.LatestListing("Centro") is not null, "both rooms listed");

        var open = watcher.LatestListing("Praia")!;
        // The creator counts as a player, hence one in a room that nobody else has joined.
        Assert.Equal((1, 10, false), (open.PlayerCount, open.MaxPlayers, open.HasPassword));
        var locked = watcher.LatestListing("Centro")!;
        Assert.True(locked.HasPassword);
        Assert.Equal("", locked.CustomProperties["password"]);
    }

    [Fact]
    public async Task JoiningTellsTheRoomAndTheLobby()
    {
        await using var service = LoopbackService.Start();
        var (_, watcher) = await service.Connected("Olhador", inLobby: true);
        var (ana, anaEvents) = await service.InRoom("Ana", "Praia", create: true);
        var (bia, biaEvents) = await service.InRoom("Bia", "Praia", create: false);

        // News for the room and news for the lobby reach different clients, so neither can be
        // taken as a sign that the other has arrived.
        await service.Until(() => anaEvents.Entered.Count == 1 && watcher.LatestListing("Praia")?.PlayerCount == 2, "Ana sees Bia, the lobby sees two");
        Assert.Equal("Bia", anaEvents.Entered[0].NickName);
        // Creating a room also joins it, so Ana records both events. Bia, who comes second, gets
        // no playerEntered for herself or for Ana, who was already there.
        Assert.Equal(["connected", "created", "joined", "playerEntered"], anaEvents.Events);
        Assert.Equal(["connected", "joined"], biaEvents.Events);
        Assert.Equal(2, bia.CurrentRoom!.PlayerCount);
        // The sequences are compared in order, so the player already in the room has to come
        // before the newcomer.
        Assert.Equal(["Ana", "Bia"], bia.CurrentRoom.Players.Values.Select(p => p.NickName));
        Assert.Equal(2, bia.LocalPlayer!.ActorNumber);
        Assert.False(ana.InLobby);
    }

    [Fact]
    public async Task AFullRoomRefusesAnotherPlayer()
    {
        await using var service = LoopbackService.Start();
        // The limit includes the creator: Ana and Bia fill the two places and Cris would be the
        // third.
        await service.InRoom("Ana", "Dupla", create: true, new RoomOptions { MaxPlayers = 2 });
        await service.InRoom("Bia", "Dupla", create: false);
        var (cris, events) = await service.Connected("Cris");

        // The client does not judge whether the room is full; the join is accepted for sending and
        // refused afterwards.
        Assert.True(cris.JoinRoom("Dupla"));
        await service.Until(() => events.Failures.Count > 0, "Cris refused");
        Assert.Equal([RoomFailure.RoomFull], events.Failures);
        // The text is compared literally, so rewording this message means changing the test too.
        Assert.Equal("A sala está cheia.", events.FailureMessages[0]);
        Assert.False(cris.InRoom);
        // A refused join must leave the connection usable, back in the state from which another
        // room can be tried.
        Assert.Equal(RoomClientState.ConnectedToMaster, cris.State);
    }

    /// <summary>
    /// Only the exact password is accepted. A different capital, a missing last letter, an empty
    /// text and none at all are each refused, so the comparison is case-sensitive and covers the
    /// full length.
    /// </summary>
    [Theory]
    [InlineData("Segredo1", null)]
    [InlineData("segredo1", RoomFailure.WrongPassword)]
    [InlineData("Segredo", RoomFailure.WrongPassword)]
    [InlineData("", RoomFailure.WrongPassword)]
    [InlineData(null, RoomFailure.WrongPassword)]
    public async Task TheServerChecksThePassword(string? typed, RoomFailure? expected)
    {
        await using var service = LoopbackService.Start();
        await service.InRoom("Ana", "Centro", create: true, Protected);
        var (bia, events) = await service.Connected("Bia");

        Assert.True(bia.JoinRoom("Centro", typed));
        // Ends on either answer, so one wait serves the accepted case and the refused ones.
        await service.Until(() => bia.InRoom || events.Failures.Count > 0, "an answer to the join");

        // The cast to a nullable type makes an empty list yield null; without it, SingleOrDefault
        // would return the enum's zero value as if it were a failure. More than one failure makes
        // it throw.
        Assert.Equal(expected, events.Failures.Cast<RoomFailure?>().SingleOrDefault());
        Assert.Equal(expected is null, bia.InRoom);
        if (bia.CurrentRoom is { } room)
            Assert.Equal("", room.CustomProperties["password"]);
    }

    [Fact]
    public async Task TheCreatorSeesItsOwnRoomAsProtectedWithoutThePassword()
    {
        await using var service = LoopbackService.Start();
        var (ana, _) = await service.InRoom("Ana", "Centro", create: true, Protected);

        // The creator learns that the room is protected from its own copy of the room, not only
        // from the lobby's listing.
        Assert.True(ana.CurrentRoom!.HasPassword);
        Assert.Equal("", ana.CurrentRoom.CustomProperties["password"]);
    }

    /// <summary>
    /// The second case is a name of blanks only. Both names pass the client's CreateRoom and are
    /// refused in the answer.
    /// </summary>
    [Theory]
    [InlineData("Praia", RoomFailure.NameTaken)]
    [InlineData("   ", RoomFailure.InvalidName)]
    public async Task ARoomCannotBeCreatedTwiceOrWithoutAName(string name, RoomFailure expected)
    {
        await using var service = LoopbackService.Start();
        await service.InRoom("Ana", "Praia", create: true);
        var (bia, events) = await service.Connected("Bia");

        Assert.True(bia.CreateRoom(name, new RoomOptions()));
        await service.Until(() => events.Failures.Count > 0, "Bia refused");
        Assert.Equal([expected], events.Failures);
        // Neither created nor joined may appear before the failure.
        Assert.Equal(["connected", "createFailed"], events.Events);
    }

    [Fact]
    public async Task JoiningARoomThatDoesNotExistFails()
    {
        await using var service = LoopbackService.Start();
        var (bia, events) = await service.Connected("Bia");

        // Joining never creates the room as a side effect; an unknown name is a failure of its
        // own.
        Assert.True(bia.JoinRoom("Nenhuma"));
        await service.Until(() => events.Failures.Count > 0, "Bia refused");
        Assert.Equal([RoomFailure.RoomNotFound], events.Failures);
    }

    [Fact]
    public async Task LeavingIsReportedToTheOthersAndReturnsTheLeaverToTheMaster()
    {
        await using var service = LoopbackService.Start();
        var (ana, anaEvents) = await service.InRoom("Ana", "Praia", create: true);
        var (bia, biaEvents) = await service.InRoom("Bia", "Praia", create: false);
        // Bia's arrival has to reach Ana first, so that the departure is observed as a separate
        // change.
        await service.Until(() => anaEvents.Entered.Count == 1, "Ana sees Bia");

        Assert.True(bia.LeaveRoom());
        await service.Until(() => anaEvents.Left.Count == 1 && biaEvents.Count("leftRoom") == 1, "Bia gone");

        Assert.Equal(2, anaEvents.Left[0].ActorNumber);
        Assert.Equal(1, ana.CurrentRoom!.PlayerCount);
        // The second connected comes without another Connect: leaving a room puts the client back
        // on the master and raises that event again.
        Assert.Equal(["connected", "joined", "leftRoom", "connected"], biaEvents.Events);
        Assert.Equal(RoomClientState.ConnectedToMaster, bia.State);
        Assert.Null(bia.CurrentRoom);
    }

    [Fact]
    public async Task AnEmptiedRoomIsReportedOnceWithNoPlayersThenDropped()
    {
        await using var service = LoopbackService.Start();
        var (_, watcher) = await service.Connected("Olhador", inLobby: true);
        var (ana, _) = await service.InRoom("Ana", "Praia", create: true);
        // The room has to be seen with its one player before Ana leaves, so that the later zero is
        // a change the watcher really observed.
        await service.Until(() => watcher.LatestListing("Praia")?.PlayerCount == 1, "the room listed");

        Assert.True(ana.LeaveRoom());
        await service.Until(() => watcher.LatestListing("Praia")?.PlayerCount == 0, "the room reported empty");
        // Another change in the lobby brings another update, which no longer mentions the room.
        int updates = watcher.RoomLists.Count;
        // Centro exists only to provoke another lobby update, in which a room that had not been
        // dropped could show up again.
        await service.InRoom("Bia", "Centro", create: true);
        await service.Until(() => watcher.RoomLists.Count > updates, "the next update");

        var reports = watcher.RoomLists.SelectMany(list => list).Where(item => item.Name == "Praia").ToList();
        // Reports of Praia are gathered in order of arrival. Counts of 1 then 0 pass; 1, 0, 0
        // would fail here, and any report after the removal would fail the next check.
        Assert.Single(reports, r => r.PlayerCount == 0);
        Assert.True(reports[^1].RemovedFromList);
        var (_, latecomer) = await service.Connected("Tarde", inLobby: true);
        // The first list a newcomer receives is the one to examine, since it shows what the server
        // still holds.
        Assert.DoesNotContain(latecomer.RoomLists[0], item => item.Name == "Praia");
    }

    [Fact]
    public async Task AnInvisibleRoomIsNotListedButCanBeJoinedByName()
    {
        await using var service = LoopbackService.Start();
        var (_, watcher) = await service.Connected("Olhador", inLobby: true);
        await service.InRoom("Ana", "Escondida", create: true, new RoomOptions { IsVisible = false });
        // Created after the hidden room, so its listing shows that updates are flowing; otherwise
        // the null below could just mean that nothing had arrived yet.
        await service.InRoom("Ana2", "Vista", create: true);
        await service.Until(() => watcher.LatestListing("Vista") is not null, "the visible room listed");

        Assert.Null(watcher.LatestListing("Escondida"));
        // InRoom waits until Bia is inside, so its completion is the check.
        await service.InRoom("Bia", "Escondida", create: false);
    }
}
