namespace DuasRodas.Protocol;

/// <summary>The operation that a failure answers.</summary>
public enum RoomOperation : byte
{
    /// <summary>Creating a room.</summary>
    CreateRoom = 1,

    /// <summary>Joining a room by name.</summary>
    JoinRoom = 2,
}
