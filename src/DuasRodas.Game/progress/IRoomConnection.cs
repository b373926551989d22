namespace DuasRodas.Game.progress;

/// <summary>
/// The little the menus need of the multiplayer connection: whether it is up, and leaving it. Registered in
/// <c>Engine.Services</c> by whoever owns the room client; absent means the game is offline.
/// </summary>
public interface IRoomConnection
{
    bool IsConnected { get; }

    void Disconnect();
}
