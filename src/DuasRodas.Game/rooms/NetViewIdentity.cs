using DuasRodas.Game.bike;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The one adapter from the room client's network view to what the bike and rider components ask of a view: its id,
/// whether this client owns it, and sending a replicated call to everyone (kept for later joiners or not).
/// </summary>
public sealed class NetViewIdentity(NetworkView view) : INetworkIdentity
{
    public NetworkView View => view;

    public int ViewId => view.ViewId;

    public bool IsMine => view.IsMine;

    public void SendToAll(string method, bool kept, params object[] args) =>
        view.Call(method, kept ? CallTarget.AllBuffered : CallTarget.All, args);
}
