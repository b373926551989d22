using System.Globalization;
using StackExchange.Redis;

namespace DuasRodas.RoomService.Cluster;

/// <summary>
/// The cluster's directory in Redis. Keys: the set "duasrodas:nodes" of node ids; for each node a
/// hash "duasrodas:node:{id}" (address, players, beat) and a value "duasrodas:node:{id}:rooms"
/// (its rooms), both expiring with the node's time to live, so a node that dies or loses Redis
/// drops out by itself.
/// </summary>
/// <remarks>
/// Redis is only the directory: rooms and their players live on their node. A node id left in
/// the set after its hash expired is removed by the next reader.
/// </remarks>
public sealed class RedisDirectory : IClusterDirectory
{
    private const string NodesKey = "duasrodas:nodes";
    private readonly ConnectionMultiplexer _redis;

    private RedisDirectory(ConnectionMultiplexer redis)
    {
        _redis = redis;
    }

    /// <summary>
    /// Connects to Redis at "HOST:PORT". The connection comes back by itself after Redis was
    /// unreachable; until then every call fails.
    /// </summary>
    /// <param name="endpoint">Redis as "HOST:PORT".</param>
    /// <param name="timeout">How long one call may take before it fails.</param>
    public static async Task<RedisDirectory> ConnectAsync(string endpoint, TimeSpan timeout)
    {
        var options = new ConfigurationOptions
        {
            AbortOnConnectFail = false,
            ConnectTimeout = (int)timeout.TotalMilliseconds,
            SyncTimeout = (int)timeout.TotalMilliseconds,
            AsyncTimeout = (int)timeout.TotalMilliseconds,
            ConnectRetry = 1,
            ClientName = "duasrodas-room-node",
        };
        options.EndPoints.Add(endpoint);
        var redis = await ConnectionMultiplexer.ConnectAsync(options).ConfigureAwait(false);
        return new RedisDirectory(redis);
    }

    /// <inheritdoc/>
    public async Task PublishAsync(NodeState state, TimeSpan timeToLive)
    {
        ArgumentNullException.ThrowIfNull(state);
        var db = _redis.GetDatabase();
        var batch = db.CreateTransaction();
        string key = NodeKey(state.NodeId);
        _ = batch.HashSetAsync(key,
        [
            new HashEntry("address", state.Address),
            new HashEntry("players", state.Players),
            new HashEntry("beat", state.HeartbeatUnixMs),
        ]);
        _ = batch.KeyExpireAsync(key, timeToLive);
        _ = batch.StringSetAsync(RoomsKey(state.NodeId), state.EncodeRooms(), timeToLive);
        _ = batch.SetAddAsync(NodesKey, state.NodeId);
        if (!await batch.ExecuteAsync().ConfigureAwait(false))
            throw new RedisException("The directory did not take the node's state.");
    }

    /// <inheritdoc/>
    public async Task<IReadOnlyList<NodeState>> ReadAsync()
    {
        var db = _redis.GetDatabase();
        var ids = await db.SetMembersAsync(NodesKey).ConfigureAwait(false);
        var reads = new List<(string Id, Task<HashEntry[]> Hash, Task<RedisValue> Rooms)>(ids.Length);
        var batch = db.CreateBatch();
        foreach (var value in ids)
        {
            string id = value.ToString();
            reads.Add((id, batch.HashGetAllAsync(NodeKey(id)), batch.StringGetAsync(RoomsKey(id))));
        }
        batch.Execute();

        var nodes = new List<NodeState>(reads.Count);
        List<RedisValue>? gone = null;
        foreach (var (id, hashTask, roomsTask) in reads)
        {
            var hash = await hashTask.ConfigureAwait(false);
            var roomsValue = await roomsTask.ConfigureAwait(false);
            if (hash.Length == 0)
            {
                (gone ??= []).Add(id);
                continue;
            }
            string address = string.Empty;
            int players = 0;
            long beat = 0;
            foreach (var entry in hash)
            {
                switch (entry.Name.ToString())
                {
                    case "address":
                        address = entry.Value.ToString();
                        break;
                    case "players":
                        _ = int.TryParse(entry.Value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out players);
                        break;
                    case "beat":
                        _ = long.TryParse(entry.Value.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out beat);
                        break;
                }
            }
            // A node's state is only as good as what it wrote: one that cannot be read is passed over.
            if (address.Length == 0 || address.Length > NodeState.MaxAddressLength || id.Length > NodeState.MaxNodeIdLength)
                continue;
            List<DirectoryRoom> rooms = [];
            if (roomsValue.HasValue && !NodeState.TryDecodeRooms((byte[])roomsValue!, out rooms))
                rooms = [];
            nodes.Add(new NodeState(id, address, players, rooms, beat));
        }
        if (gone is not null)
            await db.SetRemoveAsync(NodesKey, [.. gone]).ConfigureAwait(false);
        return nodes;
    }

    /// <inheritdoc/>
    public async Task WithdrawAsync(string nodeId)
    {
        var db = _redis.GetDatabase();
        await db.KeyDeleteAsync([NodeKey(nodeId), RoomsKey(nodeId)]).ConfigureAwait(false);
        await db.SetRemoveAsync(NodesKey, nodeId).ConfigureAwait(false);
    }

    /// <inheritdoc/>
    public async ValueTask DisposeAsync() => await _redis.DisposeAsync().ConfigureAwait(false);

    private static string NodeKey(string id) => $"duasrodas:node:{id}";

    private static string RoomsKey(string id) => $"duasrodas:node:{id}:rooms";
}
