namespace DuasRodas.Protocol;

/// <summary>Why the server refused to create or join a room.</summary>
public enum RoomFailure : byte
{
    /// <summary>The request could not be read.</summary>
    InvalidRequest = 1,

    /// <summary>No room of that name exists.</summary>
    RoomNotFound = 2,

    /// <summary>The room holds its maximum number of players.</summary>
    RoomFull = 3,

    /// <summary>The room is closed to new players.</summary>
    RoomClosed = 4,

    /// <summary>The room has a password and the one given differs.</summary>
    WrongPassword = 5,

    /// <summary>A room of that name already exists.</summary>
    NameTaken = 6,

    /// <summary>The room name is empty or too long.</summary>
    InvalidName = 7,

    /// <summary>The client is already in a room or joining one.</summary>
    AlreadyInRoom = 8,

    /// <summary>Too many requests in a short time.</summary>
    RateLimited = 9,

    /// <summary>The server holds as many rooms as it allows.</summary>
    ServerFull = 10,

    /// <summary>The client's address holds as many rooms as the server allows one address.</summary>
    TooManyRooms = 11,

    /// <summary>The room would have more custom properties or lobby-listed names than allowed.</summary>
    TooManyProperties = 12,

    /// <summary>The password is longer than allowed.</summary>
    PasswordTooLong = 13,

    /// <summary>A text (a call's string argument, a property value) is longer than allowed.</summary>
    TextTooLong = 14,

    /// <summary>The call was sent on a view the sender may not use.</summary>
    NotOwner = 15,
}
