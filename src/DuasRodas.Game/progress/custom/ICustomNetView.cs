namespace DuasRodas.Game.progress.custom;

/// <summary>
/// The little the customisation components need of a network view: whether this client owns it, its id, and
/// sending a call to every client of the room, the sender included, kept for clients that join later. A field
/// left null means offline. The room layer's view component takes this place once it exists.
/// </summary>
public interface ICustomNetView
{
    bool IsMine { get; }

    int ViewId { get; }

    void SendKept(string call, params object[] arguments);
}
