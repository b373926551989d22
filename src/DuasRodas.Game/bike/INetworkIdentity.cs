namespace DuasRodas.Game.bike;

/// <summary>
/// The little the bike components need of a network view: its id, whether this client owns it, and sending a
/// replicated call. The room client's network view serves through an adapter; offline, no bike has one.
/// </summary>
public interface INetworkIdentity
{
    int ViewId { get; }

    bool IsMine { get; }

    /// <summary>Sends a replicated call to every client including this one; <paramref name="kept"/> keeps it for later joiners.</summary>
    void SendToAll(string method, bool kept, params object[] args);
}
