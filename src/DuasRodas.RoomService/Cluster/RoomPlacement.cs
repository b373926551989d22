namespace DuasRodas.RoomService.Cluster;

/// <summary>
/// Where this node sends a new room: to the other node with the fewest players, counting each room it has already
/// sent there since it last read the directory as full.
/// </summary>
/// <remarks>
/// The directory's counts are up to a heartbeat old. Without counting what it sent, a node that receives a burst of
/// creates (players arriving together) would send every one of them to the node that looked quietest at the last
/// heartbeat, and so would every other node: one node would get every new room until the next read. A new view
/// starts the count again, since its counts include what arrived. Used on the room thread only.
/// </remarks>
internal sealed class RoomPlacement
{
    private readonly Dictionary<string, int> _sent = new(StringComparer.Ordinal);
    private long _viewVersion = -1;

    /// <summary>
    /// The node a new room of <paramref name="roomSize"/> places should go to, asked by a client counted in
    /// <paramref name="ownPlayers"/>; null to keep it on this node. The chosen node is counted as that much busier.
    /// </summary>
    public NodeState? Choose(DirectoryView view, int ownPlayers, int roomSize)
    {
        if (view.Version != _viewVersion)
        {
            _viewVersion = view.Version;
            _sent.Clear();
        }
        var quieter = view.LeastLoadedOther(ownPlayers, _sent);
        if (quieter is not null)
            _sent[quieter.NodeId] = _sent.GetValueOrDefault(quieter.NodeId) + Math.Max(1, roomSize);
        return quieter;
    }
}
