/*
 * Tests the layers by which cluster nodes learn of one another: the encoding of room lists, the
 * directory kept in redis-server, and the choice of a node for a new room. A ClusterNode publishes
 * its state and refreshes its View on BeatAsync, which the tests call by hand, so the order of
 * beats decides who sees whom. Member joins a node to its own Redis connection. ScriptedDirectory
 * replaces Redis where exact heartbeat ages matter, and the placement test needs no directory at
 * all.
 */
using DuasRodas.Protocol;
using DuasRodas.RoomService.Cluster;
using DuasRodas.RoomService.Tests.Support;
using DuasRodas.TestSupport.Redis;

namespace DuasRodas.RoomService.Tests.Cluster;

/// <summary>The cluster's directory over a real redis-server: what nodes publish, read back, expire and survive.</summary>
public sealed class DirectoryTests
{
    private static readonly TimeSpan Heartbeat = TimeSpan.FromMilliseconds(100);
    /// <summary>
    /// How long a silent node stays listed, 20 heartbeats here. One test passes a longer value to
    /// Member.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(2000);

    [Fact]
    public void RoomsReadBackAsTheyWereListed()
    {
        var state = Node("n1", 3, ("1.0", Entry("Praia", 2, true)), ("2.0", Entry("Serra", 1, false)));

        Assert.True(NodeState.TryDecodeRooms(state.EncodeRooms(), out var rooms));

        // The password property is checked by its key alone, which is what marks a room as locked.
        Assert.Equal(["1.0/Praia/2/True", "2.0/Serra/1/False"], rooms.Select(r => $"{r.GameVersion}/{r.Entry.Name}/{r.Entry.PlayerCount}/{r.Entry.Properties.ContainsKey(ProtocolInfo.PasswordProperty)}"));
        Assert.False(NodeState.TryDecodeRooms([1, 2, 3], out _), "a value of another form is refused");
    }

    [Fact]
    public async Task EveryNodeSeesTheOthersAndTheLeastLoaded()
    {
        using var redis = await StartRedisAsync();
        await using var a = await Member(redis, Node("a", 5, ("1.0", Entry("Praia", 5, false))));
        await using var b = await Member(redis, Node("b", 1));
        await using var c = await Member(redis, Node("c", 3, ("1.0", Entry("Serra", 3, true))));

        foreach (var node in new[] { a, b, c })
            await node.Node.BeatAsync();
        // On its first beat a was ahead of b and c, which had published nothing yet; the second
        // lets it see both.
        await a.Node.BeatAsync();

        Assert.Equal(["b", "c"], a.Node.View.Others.Select(n => n.NodeId).Order());
        Assert.Equal("c", a.Node.View.FindRoom("1.0", "Serra", out var serra)?.NodeId);
        Assert.Equal(3, serra!.PlayerCount);
        // Rooms are looked up by game version and name together, so Serra of 1.0 does not exist
        // for 2.0.
        Assert.Null(a.Node.View.FindRoom("2.0", "Serra", out _));
        Assert.Equal("b", a.Node.View.LeastLoadedOther(ownPlayers: 5)?.NodeId);
        Assert.Null(b.Node.View.LeastLoadedOther(ownPlayers: 1));
        // Being quieter by one is not enough: b has 1 player against 2 here, and the room stays.
        Assert.Null(c.Node.View.LeastLoadedOther(ownPlayers: 2));
    }

    [Fact]
    public void ABurstOfCreatesIsSpreadOverTheQuieterNodesNotPiledOnOne()
    {
        // This node has 100 players; the others looked empty at the last read. Rooms of 20 sent away count as full
        // until the next read, so each quieter node takes rooms until it would be as busy, and then rooms stay here.
        var placement = new RoomPlacement();
        // Reusing one view with the same version keeps the running totals. With 20 added per room,
        // b is chosen at 0, 20, 40, 60 and 80 and c at 10, 30, 50, 70 and 90. They then stand at
        // 100 and 110, no longer below 100, so the last two rooms stay here.
        var view = new DirectoryView([Node("b", 0), Node("c", 10)], version: 1);

        var sent = Enumerable.Range(0, 12).Select(_ => placement.Choose(view, ownPlayers: 100, roomSize: 20)?.NodeId ?? "here").ToList();

        Assert.Equal(["b", "c", "b", "c", "b", "c", "b", "c", "b", "c", "here", "here"], sent);

        // A new read counts again from what the directory says.
        Assert.Equal("b", placement.Choose(new DirectoryView([Node("b", 40), Node("c", 60)], version: 2), ownPlayers: 100, roomSize: 20)?.NodeId);
    }

    [Fact]
    public async Task ANodeThatStopsBeatingIsGoneWithinItsTimeout()
    {
        using var redis = await StartRedisAsync();
        await using var a = await Member(redis, Node("a", 0));
        // Not declared with await using, because the test ends b by closing only its connection
        // and not through Membership's disposal.
        var b = await Member(redis, Node("b", 0, ("1.0", Entry("Praia", 1, false))));
        await b.Node.BeatAsync();
        await a.Node.BeatAsync();
        Assert.Single(a.Node.View.Others);

        // b dies: no withdrawal, its state just stops being renewed.
        await b.Directory.DisposeAsync();
        // Waits 2200 ms, just past the timeout, then a beats again because its view changes only
        // on a beat.
        await Task.Delay(Timeout + TimeSpan.FromMilliseconds(200));
        await a.Node.BeatAsync();

        Assert.Empty(a.Node.View.Others);
        Assert.Null(a.Node.View.FindRoom("1.0", "Praia", out _));
    }

    [Fact]
    public async Task WithRedisDownANodeSaysSoOnceKeepsWhatItKnewAndComesBack()
    {
        var redis = await StartRedisAsync();
        // Kept because a and b are tied to this endpoint; the second server must listen on the
        // same port to be found again.
        int port = redis.Port;
        var lines = new List<string>();
        // A long timeout: what is known must outlast the failed calls however slow the machine is.
        await using var a = await Member(redis, Node("a", 0), lines, TimeSpan.FromSeconds(20));
        await using var b = await Member(redis, Node("b", 0, ("1.0", Entry("Praia", 1, false))));
        await b.Node.BeatAsync();
        await a.Node.BeatAsync();

        redis.Dispose();
        // A beat with Redis gone must not throw: it clears DirectoryReachable and keeps the last
        // view.
        await a.Node.BeatAsync();
        Assert.False(a.Node.DirectoryReachable);
        Assert.Single(a.Node.View.Others);
        await a.Node.BeatAsync();
        // Two beats have failed by now, but the message may appear only once.
        Assert.Single(lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));
        Assert.Single(a.Node.View.Others);

        using var again = await RedisServer.StartAsync(port);
        // Reconnecting takes a while, so beats are repeated until one gets through.
        await Until(async () =>
        {
            await a.Node.BeatAsync();
            return a.Node.DirectoryReachable;
        }, "the directory back");
        Assert.Contains(lines, l => l.Contains("answers again", StringComparison.Ordinal));
    }

    [Fact]
    public async Task WhileTheDirectoryIsDownTheOthersStayListedUntilTheirOwnHeartbeatIsTooOld()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The old node's heartbeat is 2500 ms back, beyond the 2000 ms timeout. It is still listed
        // after a successful read, because a state the directory returns is taken as current; age
        // counts only once reads fail.
        var directory = new ScriptedDirectory([Node("fresh", 1) with { HeartbeatUnixMs = now }, Node("old", 1) with { HeartbeatUnixMs = now - (long)Timeout.TotalMilliseconds - 500 }]);
        await using var node = new ClusterNode(directory, () => Node("a", 0), Heartbeat, Timeout, _ => { });
        await node.BeatAsync();
        Assert.Equal(2, node.View.Others.Count);

        directory.Down = true;
        await node.BeatAsync();
        Assert.Equal(["fresh"], node.View.Others.Select(n => n.NodeId));
    }

    private static Task<RedisServer> StartRedisAsync() => RedisServer.StartAsync();

    private static async Task Until(Func<Task<bool>> done, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!await done())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Gave up waiting for: {what}");
            await Task.Delay(50);
        }
    }

    private static async Task<Membership> Member(RedisServer redis, NodeState state, List<string>? log = null, TimeSpan? timeout = null)
    {
        var directory = await RedisDirectory.ConnectAsync(redis.Endpoint, TimeSpan.FromMilliseconds(300));
        // The state is stamped afresh each time the node asks for it; the 0 set by the Node helper
        // would otherwise look like a very old heartbeat.
        var node = new ClusterNode(directory, () => state with { HeartbeatUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, Heartbeat, timeout ?? Timeout, line =>
        {
            lock (log ?? [])
                log?.Add(line);
        });
        return new Membership(directory, node);
    }

    /// <summary>
    /// The port comes from the first letter of the id, 6097 for "a", so ids with the same first
    /// letter share an address.
    /// </summary>
    private static NodeState Node(string id, int players, params (string Version, RoomListEntry Entry)[] rooms) =>
        new(id, $"127.0.0.1:{6000 + id[0]}", players, [.. rooms.Select(r => new DirectoryRoom(r.Version, r.Entry))], 0);

    private static RoomListEntry Entry(string name, byte players, bool locked) =>
        new(name, players, 8, true, locked ? new Dictionary<string, object> { [ProtocolInfo.PasswordProperty] = string.Empty } : new Dictionary<string, object>());

    /// <summary>
    /// Returns the same nodes whatever is published. While Down is set, publishing and reading give
    /// back failed tasks, as a lost connection would, but withdrawing still succeeds.
    /// </summary>
    private sealed class ScriptedDirectory(IReadOnlyList<NodeState> nodes) : IClusterDirectory
    {
        public bool Down { get; set; }

        public Task PublishAsync(NodeState state, TimeSpan timeToLive) =>
            Down ? Task.FromException(new TimeoutException("down")) : Task.CompletedTask;

        public Task<IReadOnlyList<NodeState>> ReadAsync() =>
            Down ? Task.FromException<IReadOnlyList<NodeState>>(new TimeoutException("down")) : Task.FromResult(nodes);

        public Task WithdrawAsync(string nodeId) => Task.CompletedTask;

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed record Membership(RedisDirectory Directory, ClusterNode Node) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            // The node goes first because it uses the directory's connection, which must still be
            // open while it shuts down.
            await Node.DisposeAsync();
            await Directory.DisposeAsync();
        }
    }
}
