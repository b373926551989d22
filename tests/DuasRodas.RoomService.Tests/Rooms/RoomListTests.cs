/*
 * Checks when lobby watchers receive room lists and what these contain. A watcher joins the lobby,
 * other clients create, change or leave rooms, and the test moves the clock with world.Step past
 * or short of the 500 ms list interval that InProcess sets by default. Lists gather in the
 * watcher's Recorder in order of arrival, so the tests count them and look into single ones. The
 * first list comes from joining the lobby itself, before any change.
 */
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Rooms;

/// <summary>Room-list updates of the lobby, driven without sockets on a clock the test moves.</summary>
public sealed class RoomListTests
{
    [Fact]
    public void ChangesAreCollectedAndSentAtMostOncePerInterval()
    {
        var world = new InProcess();
        var (watcher, events) = world.Connected("Olhador");
        Assert.True(watcher.JoinLobby());
        watcher.Poll();
        Assert.Equal(["connected", "joinedLobby", "roomList"], events.Events);
        Assert.Empty(events.RoomLists[0]);

        // The first change goes out at once.
        world.InRoom("Ana", "Sala0", create: true);
        world.PollAll();
        Assert.Equal(2, events.RoomLists.Count);

        // Ten more within the interval wait for it and then arrive together.
        for (int i = 1; i <= 10; i++)
        {
            world.InRoom($"Jogador{i}", $"Sala{i}", create: true);
            // Ten steps of 40 ms make 400 ms, still short of the 500 ms interval. The 100 ms step
            // after the loop completes it and releases the batch. Step polls every time, so a list
            // sent too early would show in the count.
            world.Step(TimeSpan.FromMilliseconds(40));
        }
        Assert.Equal(2, events.RoomLists.Count);
        world.Step(TimeSpan.FromMilliseconds(100));
        Assert.Equal(3, events.RoomLists.Count);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => $"Sala{i}"), events.RoomLists[2].Select(r => r.Name));

        // Nothing changed: nothing is sent.
        world.Step(TimeSpan.FromSeconds(2));
        Assert.Equal(3, events.RoomLists.Count);
    }

    [Fact]
    public void ARoomThatOpensAndClosesWithinOneIntervalIsReportedOnlyClosed()
    {
        var world = new InProcess();
        var (watcher, events) = world.Connected("Olhador");
        watcher.JoinLobby();
        // This room uses up the update that goes out at once, so the changes to the next room have
        // to wait for the interval.
        world.InRoom("Ana", "Primeira", create: true);
        world.PollAll();

        var (bia, _) = world.InRoom("Bia", "Relampago", create: true);
        bia.LeaveRoom();
        // 600 ms passes the 500 ms interval. The list then holds one entry for the room, with a
        // player count of 0, which is how a closed room is reported.
        world.Step(TimeSpan.FromMilliseconds(600));

        var last = events.RoomLists[^1];
        Assert.Equal([("Relampago", 0)], last.Select(r => (r.Name, r.PlayerCount)));
    }

    [Fact]
    public void ClientsInARoomGetNoRoomListUpdates()
    {
        var world = new InProcess();
        var (ana, events) = world.Connected("Ana");
        ana.JoinLobby();
        ana.Poll();
        Assert.True(ana.CreateRoom("Praia", new RoomOptions()));
        world.PollAll();
        // The baseline is taken after Ana has entered her room, since joining the lobby already
        // brought her a list.
        int lists = events.RoomLists.Count;

        world.InRoom("Bia", "Centro", create: true);
        world.Step(TimeSpan.FromSeconds(1));
        Assert.Equal(lists, events.RoomLists.Count);
        Assert.False(ana.InLobby);
    }

    /// <summary>
    /// Only 0 is replaced, by 20; the other values, up to 255, come back as asked.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 1)]
    [InlineData(44, 44)]
    [InlineData(255, 255)]
    public void MaximumZeroMeansTheServersDefault(int asked, int expected)
    {
        var world = new InProcess();
        var (ana, _) = world.InRoom("Ana", "Praia", create: true, new RoomOptions { MaxPlayers = asked });
        Assert.Equal(expected, ana.CurrentRoom!.MaxPlayers);
    }

    [Fact]
    public void RoomPropertiesChangesReachTheRoomAndTheListedOnesTheLobby()
    {
        var world = new InProcess();
        var (watcher, lobbyEvents) = world.Connected("Olhador");
        watcher.JoinLobby();
        var options = new RoomOptions { CustomProperties = new Dictionary<string, object> { ["mapa"] = 2 }, LobbyProperties = ["mapa"] };
        var (ana, _) = world.InRoom("Ana", "Praia", create: true, options);
        var (bia, biaEvents) = world.InRoom("Bia", "Praia", create: false);
        // Lets the first listing of the room go out, so that the change below is a separate
        // update.
        world.Step(TimeSpan.FromSeconds(1));

        Assert.True(ana.SetRoomProperties(new Dictionary<string, object> { ["mapa"] = 3, ["password"] = "tomada" }));
        world.Step(TimeSpan.FromSeconds(1));

        // Both keys travel in one event, and joining the room did not raise one.
        Assert.Equal(1, biaEvents.Count("properties"));
        Assert.Equal(3, bia.CurrentRoom!.CustomProperties["mapa"]);
        // Setting a property named password does not make the room count as having a password.
        Assert.False(bia.CurrentRoom.HasPassword);
        Assert.Equal(3, lobbyEvents.LatestListing("Praia")!.CustomProperties["mapa"]);
    }
}
