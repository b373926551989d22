/*
 * Checks the two limits tied to a network address: connections open at once, and rooms open at
 * once. The first test uses real loopback sockets, the second runs in process with a made-up
 * address. Both go the same way: fill the share, see the next request refused, see someone else
 * served, then free one place and see it used again.
 */
using System.Net;
using DuasRodas.Platform.Net;
using DuasRodas.Protocol;
using DuasRodas.RoomService.Tests.Support;

namespace DuasRodas.RoomService.Tests.Hostile;

/// <summary>One address trying to take every connection or every room.</summary>
public sealed class AddressLimitTests
{
    [Fact]
    public async Task OneAddressHoldsAtMostItsShareOfConnections()
    {
        await using var service = LoopbackService.Start(LoopbackService.DefaultSettings with { MaxClientsPerAddress = 3 });
        var grabbers = Enumerable.Range(0, 3).Select(i => service.Raw(RawPeer.Hello($"g{i}"))).ToList();
        await service.Until(() => grabbers.All(p => p.Connected), "three connections from one address");

        var fourth = service.Raw(RawPeer.Hello("g3"));
        await service.Until(() => fourth.Disconnected is not null, "the fourth refused");
        Assert.Equal((byte)CloseReason.TooManyConnections, fourth.DisconnectByte);

        // Another address is served; and a connection that ends frees its place.
        var other = service.Raw(RawPeer.Hello("outro"), IPAddress.Parse("127.0.0.2"));
        await service.Until(() => other.Connected, "a client from another address");
        grabbers[0].Dispose();
        // Two grabbers and the client from the other address make three. Without this wait the new
        // connection could arrive before the server has freed the place.
        await service.Until(() => service.Server.SessionCount == 3, "the first grabber gone");
        var again = service.Raw(RawPeer.Hello("g4"));
        await service.Until(() => again.Connected, "a new connection in the freed place");
    }

    [Fact]
    public void OneAddressCreatesAtMostItsShareOfRooms()
    {
        var world = new InProcess(new RoomServerSettings { MaxRoomsPerAddress = 3 });
        var owners = new List<(TestRoomClient Client, Recorder Events)>();
        for (int i = 0; i < 4; i++)
        {
            var events = new Recorder();
            // The same address for all four clients makes their rooms count together; the
            // nicknames differ.
            var client = new TestRoomClient(world.Service) { NickName = $"g{i}", Address = "198.51.100.7" };
            client.AddCallbackTarget(events);
            Assert.True(client.Connect());
            client.Poll();
            Assert.True(client.CreateRoom($"Sala {i}", new RoomOptions()));
            client.Poll();
            owners.Add((client, events));
        }
        Assert.Equal(3, owners.Count(o => o.Client.InRoom));
        // CreateRoom returned true for the fourth client as well: the limit is the server's, and
        // its refusal came with the poll.
        Assert.Equal([RoomFailure.TooManyRooms], owners[3].Events.Failures);
        world.InRoom("Ana", "Praia", create: true);

        // A room of that address that closes frees its place.
        owners[0].Client.LeaveRoom();
        // The leave has to be handled before the fourth client asks again, or the address would
        // still be at its limit.
        owners[0].Client.Poll();
        Assert.True(owners[3].Client.CreateRoom("Sala 3", new RoomOptions()));
        owners[3].Client.Poll();
        Assert.True(owners[3].Client.InRoom);
    }
}
