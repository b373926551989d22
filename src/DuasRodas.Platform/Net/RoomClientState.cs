namespace DuasRodas.Platform.Net;

/// <summary>Where a room client stands with the service.</summary>
public enum RoomClientState
{
    /// <summary>No connection: nothing is sent (the game runs offline).</summary>
    Disconnected,

    /// <summary>A connection was asked for and is not yet accepted.</summary>
    Connecting,

    /// <summary>Connected to the master: not in the lobby, not in a room.</summary>
    ConnectedToMaster,

    /// <summary>In the default lobby, receiving room-list updates.</summary>
    InLobby,

    /// <summary>A create or join was asked for and is not yet answered.</summary>
    JoiningRoom,

    /// <summary>In a room.</summary>
    InRoom,

    /// <summary>Leaving the room was asked for and is not yet answered.</summary>
    LeavingRoom,

    /// <summary>The connection dropped while in a room: the client is getting its place back on a new connection.</summary>
    Reconnecting,
}
