namespace DuasRodas.Protocol;

/// <summary>
/// The first byte of every message. Codes below 64 travel from client to server, codes from 64
/// upwards from server to client. Each code has one fixed field order (see the message types).
/// </summary>
public enum MessageType : byte
{
    // Client to server.
    JoinLobby = 1,
    LeaveLobby = 2,
    CreateRoom = 3,
    JoinRoom = 4,
    LeaveRoom = 5,
    SetNickname = 6,
    Instantiate = 7,
    DestroyObject = 8,
    Call = 9,
    Stream = 10,
    SetRoomProperties = 11,
    KeepAlive = 12,
    Rejoin = 13,

    // Server to client.
    Welcome = 64,
    JoinedLobby = 65,
    LeftLobby = 66,
    RoomList = 67,
    OperationFailed = 68,
    JoinedRoom = 69,
    LeftRoom = 70,
    PlayerEntered = 71,
    PlayerLeft = 72,
    NicknameChanged = 73,
    ObjectCreated = 74,
    ObjectDestroyed = 75,
    CallRelayed = 76,
    StreamRelayed = 77,
    RoomPropertiesChanged = 78,
    CallRefused = 79,
    Redirect = 80,
    RejoinTicket = 81,
    Rejoined = 82,
    RejoinRefused = 83,
}
