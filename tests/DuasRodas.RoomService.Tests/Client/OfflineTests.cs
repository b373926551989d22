/*
 * Checks what a room client does without a connection, and how its state changes around connecting
 * and disconnecting. The theory runs each entry of Attempts against a fresh client and expects
 * false and no traffic at the service. The other tests cover a nickname kept until there is a
 * connection, arguments refused by exception, and a disconnect that takes effect at once but is
 * reported by the next poll.
 */
using System.Numerics;
using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Client;

/// <summary>A client that never connected sends nothing and says so.</summary>
public sealed class OfflineTests
{
    /// <summary>
    /// An expression body, read when the test data is asked for. As an initializer it would run
    /// before Attempts, which is declared below it, and find null.
    /// </summary>
    public static TheoryData<string> Operations => [.. Attempts.Keys];

    private static readonly Dictionary<string, Func<IRoomClient, bool>> Attempts = new()
    {
        ["join lobby"] = c => c.JoinLobby(),
        ["leave lobby"] = c => c.LeaveLobby(),
        ["create room"] = c => c.CreateRoom("Praia", new RoomOptions()),
        ["join room"] = c => c.JoinRoom("Praia"),
        ["leave room"] = c => c.LeaveRoom(),
        ["instantiate"] = c => c.Instantiate("Moto", Vector3.Zero, Quaternion.Identity),
        ["destroy"] = c => c.Destroy(1000),
        ["call"] = c => c.SendCall(5, "playHorn", CallTarget.All),
        ["properties"] = c => c.SetRoomProperties(new Dictionary<string, object> { ["a"] = 1 }),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void EveryOperationThatWouldSendRefuses(string operation)
    {
        var service = new TestRoomService();
        var client = new TestRoomClient(service);

        Assert.False(Attempts[operation](client));
        Assert.True(client.OfflineMode);
        Assert.Equal(RoomClientState.Disconnected, client.State);
        // The return value alone could hide a message sent anyway, so the service's own count is
        // checked too.
        Assert.Equal(0, service.Host.Stats.Received);
    }

    [Fact]
    public void ANicknameSetOfflineIsSentWithTheConnection()
    {
        var world = new InProcess();
        var service = world.Service;
        var client = new TestRoomClient(service) { NickName = "Offline" };
        // There is no local player before the connection, so the name has to be kept by the client
        // until then.
        Assert.Null(client.LocalPlayer);
        client.Connect();
        // The connection must be handled by a poll before a room can be asked for, and the room's
        // answer needs another.
        client.Poll();
        client.CreateRoom("Praia", new RoomOptions());
        client.Poll();
        Assert.Equal("Offline", client.LocalPlayer!.NickName);
    }

    [Fact]
    public void BadArgumentsAreRefusedWhetherOrNotConnected()
    {
        var client = new TestRoomClient(new TestRoomService());
        // Bad arguments throw even offline, where a valid call merely returns false: a double call
        // argument, 300 players and a long property value. An int property, as in Attempts, is
        // accepted.
        Assert.Throws<ArgumentException>(() => client.SendCall(5, "x", CallTarget.All, 1.5));
        Assert.Throws<ArgumentException>(() => client.CreateRoom("Praia", new RoomOptions { MaxPlayers = 300 }));
        Assert.Throws<ArgumentException>(() => client.CreateRoom("Praia", new RoomOptions { CustomProperties = new Dictionary<string, object> { ["x"] = 2L } }));
    }

    [Fact]
    public void ALocalDisconnectIsReportedAtTheNextPoll()
    {
        var world = new InProcess();
        var (ana, events) = world.InRoom("Ana", "Praia", create: true);

        ana.Disconnect();
        Assert.False(ana.IsConnected);
        Assert.False(ana.InRoom);
        // The state changes inside Disconnect, but the callback waits for Poll, so targets are not
        // called from within the game's own call.
        Assert.DoesNotContain("disconnected", events.Events);
        ana.Poll();
        Assert.Equal([DisconnectCause.ClientRequest], events.Disconnects);
    }
}
