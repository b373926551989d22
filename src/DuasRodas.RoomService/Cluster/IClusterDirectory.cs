namespace DuasRodas.RoomService.Cluster;

/// <summary>
/// The shared directory of a cluster of room-service nodes: each node writes its own state with a
/// time to live, and reads every live node's.
/// </summary>
/// <remarks>
/// Calls may fail (the directory is another process over the network): they throw, and the caller
/// carries on with what it last knew. One caller at a time.
/// </remarks>
public interface IClusterDirectory : IAsyncDisposable
{
    /// <summary>Writes <paramref name="state"/>; the directory forgets it after <paramref name="timeToLive"/> unless written again.</summary>
    Task PublishAsync(NodeState state, TimeSpan timeToLive);

    /// <summary>Every node whose state has not expired.</summary>
    Task<IReadOnlyList<NodeState>> ReadAsync();

    /// <summary>Removes the node's state at once (a node that stops cleanly).</summary>
    Task WithdrawAsync(string nodeId);
}
