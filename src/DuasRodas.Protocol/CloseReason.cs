namespace DuasRodas.Protocol;

/// <summary>
/// The single byte the server attaches when it refuses a connection or closes one, so the client
/// can tell the player why.
/// </summary>
public enum CloseReason : byte
{
    /// <summary>No reason given.</summary>
    Unspecified = 0,

    /// <summary>The connection request was not a room-protocol greeting.</summary>
    BadGreeting = 1,

    /// <summary>The client speaks another protocol version.</summary>
    VersionMismatch = 2,

    /// <summary>The application identifier is not the one this server serves.</summary>
    WrongAppId = 3,

    /// <summary>The server holds as many clients as it allows.</summary>
    ServerFull = 4,

    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 5,

    /// <summary>The client kept sending messages the server could not accept.</summary>
    ProtocolViolation = 6,

    /// <summary>The client's address holds as many connections as the server allows one address.</summary>
    TooManyConnections = 7,

    /// <summary>The client did not take in what the server sent it, and too much was waiting for it.</summary>
    TooSlow = 8,

    /// <summary>Nothing was heard from the client for the server's idle time-out.</summary>
    Idle = 9,

    /// <summary>The client came back on a new connection, which carries on in its place.</summary>
    Rejoined = 10,
}
