namespace DuasRodas.Platform.Net;

/// <summary>Lobby events. Implement the ones you need; the others do nothing.</summary>
/// <remarks>Delivered on the main thread during <see cref="IRoomClient.Poll"/>.</remarks>
public interface ILobbyCallbacks
{
    /// <summary>The client entered the default lobby; the first room-list update follows at once.</summary>
    void OnJoinedLobby()
    {
    }

    /// <summary>The client left the lobby.</summary>
    void OnLeftLobby()
    {
    }

    /// <summary>
    /// Rooms of the lobby: all of them right after joining, then only the rooms that changed
    /// (at most a few updates a second). A room reported with 0 players has closed.
    /// </summary>
    void OnRoomListUpdate(IReadOnlyList<RoomListItem> rooms)
    {
    }
}
