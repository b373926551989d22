using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Cluster;

/// <summary>
/// What one node knows of the other nodes of its cluster at one moment: their addresses, loads and
/// rooms. Immutable; the node swaps in a new one after each read of the directory.
/// </summary>
public sealed class DirectoryView
{
    private readonly Dictionary<(string Version, string Name), (NodeState Node, RoomListEntry Entry)> _rooms = [];

    /// <summary>A view that knows no other node (no cluster, or the directory never answered).</summary>
    public static readonly DirectoryView Empty = new([], 0);

    /// <summary>Builds a view of <paramref name="others"/>, the live nodes other than this one.</summary>
    public DirectoryView(IReadOnlyList<NodeState> others, long version)
    {
        Others = others;
        Version = version;
        foreach (var node in others)
        {
            foreach (var room in node.Rooms)
            {
                // Two nodes that both claim a name (created in the same heartbeat): the first one read keeps it.
                _rooms.TryAdd((room.GameVersion, TextRules.NameKey(room.Entry.Name)), (node, room.Entry));
            }
        }
    }

    /// <summary>The other live nodes.</summary>
    public IReadOnlyList<NodeState> Others { get; }

    /// <summary>Grows with every new view, so a reader can tell whether anything may have changed.</summary>
    public long Version { get; }

    /// <summary>
    /// The node that holds the room of that name (compared as the lobby compares names) in the lobby of
    /// <paramref name="gameVersion"/>, if another node does.
    /// </summary>
    public NodeState? FindRoom(string gameVersion, string name, out RoomListEntry? entry)
    {
        if (_rooms.TryGetValue((gameVersion, TextRules.NameKey(name)), out var found))
        {
            entry = found.Entry;
            return found.Node;
        }
        entry = null;
        return null;
    }

    /// <summary>The other nodes' rooms in the lobby of <paramref name="gameVersion"/>.</summary>
    public IEnumerable<RoomListEntry> RoomsOf(string gameVersion)
    {
        foreach (var ((version, _), (_, entry)) in _rooms)
        {
            if (version == gameVersion)
                yield return entry;
        }
    }

    /// <summary>
    /// The node a new room should go to, asked by a client counted in <paramref name="ownPlayers"/>: the one with the
    /// fewest players when it would still have fewer than this node with the client moved there; null (this node)
    /// otherwise. Counting the mover keeps a request from bouncing between nodes that each see the others as quieter.
    /// </summary>
    /// <param name="ownPlayers">This node's players now.</param>
    /// <param name="sentSinceRead">Players sent to each node (by id) since this view was read, added to its count.</param>
    public NodeState? LeastLoadedOther(int ownPlayers, IReadOnlyDictionary<string, int>? sentSinceRead = null)
    {
        NodeState? best = null;
        int bestPlayers = 0;
        foreach (var node in Others)
        {
            int players = node.Players + (sentSinceRead?.GetValueOrDefault(node.NodeId) ?? 0);
            if (players + 1 < ownPlayers && (best is null || players < bestPlayers))
            {
                best = node;
                bestPlayers = players;
            }
        }
        return best;
    }
}
