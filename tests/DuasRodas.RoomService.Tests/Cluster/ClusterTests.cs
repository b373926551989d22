using DuasRodas.Platform.Net;
using DuasRodas.RoomService.Cluster;
using DuasRodas.RoomService.Tests.Support;
using DuasRodas.TestSupport.Redis;

namespace DuasRodas.RoomService.Tests.Cluster;

/// <summary>
/// Three room-service processes sharing a real redis-server as their directory, and real clients: where rooms
/// land, how a client follows a room to its node, and what a dead node leaves behind.
/// </summary>
public sealed class ClusterTests : IAsyncLifetime
{
    private const int HeartbeatMs = 100;
    private const int NodeTimeoutMs = 1000;
    private readonly List<OnlineRoomClient> _clients = [];
    private readonly List<NodeProcess> _nodes = [];
    private RedisServer _redis = null!;
    private RedisDirectory _directory = null!;

    public async Task InitializeAsync()
    {
        _redis = await RedisServer.StartAsync();
        _directory = await RedisDirectory.ConnectAsync(_redis.Endpoint, TimeSpan.FromSeconds(1));
        foreach (string id in new[] { "n1", "n2", "n3" })
        {
            _nodes.Add(NodeProcess.Start(id, _redis.Endpoint, "--heartbeat-ms", $"{HeartbeatMs}", "--node-timeout-ms", $"{NodeTimeoutMs}",
                "--room-list-ms", "20"));
        }
        await UntilDirectory(nodes => nodes.Count == 3, "three nodes in the directory");
    }

    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
            client.Dispose();
        foreach (var node in _nodes)
            node.Dispose();
        await _directory.DisposeAsync();
        _redis.Dispose();
    }

    [Fact]
    public async Task RoomsLandOnTheQuietestNodeAreListedEverywhereAndOutliveADeadNode()
    {
        var (n1, n2, n3) = (_nodes[0], _nodes[1], _nodes[2]);

        // Lago stays on node 1: with one idle player on each other node, nobody is quieter.
        await Idle(n2);
        await Idle(n3);
        var (lagoOwner, _) = await Create(n1, "Lago");
        Assert.Equal(n1.Address, lagoOwner.Settings.ServerAddress);

        // Serra stays on node 3 once the others are as busy as it.
        await Idle(n1);
        await Idle(n2);
        await Loads(2, 2, 1);
        var (serraOwner, serraEvents) = await Create(n3, "Serra");
        Assert.Equal(n3.Address, serraOwner.Settings.ServerAddress);

        // Asked of node 1 (4 players with its creator) with node 2 at 2 and node 3 at 3: Praia goes to node 2, and its
        // creator with it.
        await Idle(n1);
        await Idle(n3);
        await Loads(3, 2, 3);
        var (ana, anaEvents) = await Create(n1, "Praia");
        Assert.Equal(n2.Address, ana.Settings.ServerAddress);
        Assert.DoesNotContain("disconnected", anaEvents.Events);
        Assert.Equal(1, anaEvents.Count("connected"));

        // A join asked of node 1, once the directory lists the room, ends in the room on node 2.
        await UntilDirectory(nodes => nodes.Any(n => n.Rooms.Any(r => r.Entry.Name == "Praia")), "Praia in the directory");
        await Task.Delay(3 * HeartbeatMs);
        var (bia, biaEvents) = await Connected(n1, "Bia");
        Assert.True(bia.JoinRoom("Praia"));
        await Until(() => bia.InRoom || biaEvents.Failures.Count > 0, "Bia in Praia");
        Assert.True(bia.InRoom, $"Bia was refused: {string.Join(", ", biaEvents.Failures)}");
        Assert.Equal(n2.Address, bia.Settings.ServerAddress);
        await Until(() => ana.CurrentRoom?.PlayerCount == 2, "Ana sees Bia");

        // Every node's lobby lists every node's rooms.
        var watchers = new List<Recorder>();
        foreach (var node in _nodes)
        {
            var (watcher, events) = await Connected(node, $"Olho-{node.Id}");
            Assert.True(watcher.JoinLobby());
            watchers.Add(events);
        }
        // Counts travel with the heartbeats: Bia's arrival reaches the other nodes' lobbies a beat later.
        await Until(() => watchers.All(w => w.LatestListing("Lago")?.PlayerCount == 1 && w.LatestListing("Serra")?.PlayerCount == 1
            && w.LatestListing("Praia")?.PlayerCount == 2), "every room listed on every node with its players");

        // Node 3 dies: its room leaves every list within the timeout, its player takes the lost-connection path,
        // and the rooms of nodes 1 and 2 play on.
        n3.Kill();
        var killedAt = DateTime.UtcNow;
        await Until(() => watchers.Take(2).All(w => w.LatestListing("Serra")?.PlayerCount == 0), "Serra gone from the lists",
            TimeSpan.FromMilliseconds(NodeTimeoutMs * 3));
        Assert.True(DateTime.UtcNow - killedAt < TimeSpan.FromMilliseconds(NodeTimeoutMs + 4 * HeartbeatMs + 500),
            $"Serra left the lists {(DateTime.UtcNow - killedAt).TotalMilliseconds:F0} ms after the kill");
        await Until(() => serraEvents.Disconnects.Count > 0, "Serra's player disconnected", TimeSpan.FromSeconds(15));
        Assert.True(lagoOwner.InRoom && ana.InRoom && bia.InRoom, "the rooms of the live nodes play on");
        Assert.All(watchers.Take(2), w =>
        {
            Assert.Equal(1, w.LatestListing("Lago")!.PlayerCount);
            Assert.Equal(2, w.LatestListing("Praia")!.PlayerCount);
        });
        Assert.True(bia.LeaveRoom());
        await Until(() => ana.CurrentRoom?.PlayerCount == 1, "Ana sees Bia leave");
    }

    [Fact]
    public async Task ANameHeldOnAnotherNodeIsTaken()
    {
        await Create(_nodes[0], "Praia");
        await Task.Delay(4 * HeartbeatMs);
        var (other, events) = await Connected(_nodes[2], "Cris");

        Assert.True(other.CreateRoom("Praia", new RoomOptions()));
        await Until(() => events.Failures.Count > 0 || other.InRoom, "an answer");

        Assert.Equal([DuasRodas.Protocol.RoomFailure.NameTaken], events.Failures);
    }

    private async Task Idle(NodeProcess node) => await Connected(node, $"Parado-{_clients.Count}");

    private async Task Loads(int n1, int n2, int n3)
    {
        int[] want = [n1, n2, n3];
        await UntilDirectory(nodes => nodes.Count == 3 && Enumerable.Range(0, 3).All(i => nodes.Single(n => n.NodeId == _nodes[i].Id).Players == want[i]),
            $"loads {n1}/{n2}/{n3} in the directory");
        // Each node reads the directory at its own heartbeat.
        await Task.Delay(3 * HeartbeatMs);
    }

    private async Task<(OnlineRoomClient Client, Recorder Events)> Create(NodeProcess node, string room)
    {
        var (client, events) = await Connected(node, $"Dono-{room}");
        Assert.True(client.CreateRoom(room, new RoomOptions { MaxPlayers = 8 }));
        await Until(() => client.InRoom || events.Failures.Count > 0 || events.Disconnects.Count > 0, $"{room} created");
        Assert.True(client.InRoom, $"{room} was not created: {string.Join(", ", events.Events)}");
        return (client, events);
    }

    private async Task<(OnlineRoomClient Client, Recorder Events)> Connected(NodeProcess node, string nickname)
    {
        var events = new Recorder();
        var client = new OnlineRoomClient(new RoomClientSettings { ServerAddress = node.Address, DisconnectTimeout = TimeSpan.FromSeconds(2) })
        {
            NickName = nickname,
        };
        client.AddCallbackTarget(events);
        client.CallbackFailed += e => Assert.Fail($"A callback of {nickname} threw: {e}");
        _clients.Add(client);
        Assert.True(client.Connect());
        await Until(() => client.IsConnected, $"{nickname} connected to {node.Id}");
        return (client, events);
    }

    private Task Until(Func<bool> done, string what, TimeSpan? limit = null) =>
        Wait.Until(done, () => _clients.ForEach(c => c.Poll()), what, limit ?? TimeSpan.FromSeconds(10));

    private async Task UntilDirectory(Func<IReadOnlyList<NodeState>, bool> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (true)
        {
            _clients.ForEach(c => c.Poll());
            if (done(await _directory.ReadAsync()))
                return;
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Gave up waiting for: {what}; the nodes said: {string.Join(" | ", _nodes.SelectMany(n => n.Output.TakeLast(3)))}");
            await Task.Delay(20);
        }
    }
}
