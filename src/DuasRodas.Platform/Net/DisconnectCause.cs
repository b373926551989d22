namespace DuasRodas.Platform.Net;

/// <summary>Why the connection to the room service ended (or never started).</summary>
public enum DisconnectCause
{
    /// <summary>No disconnection has happened.</summary>
    None,

    /// <summary>The game asked to disconnect.</summary>
    ClientRequest,

    /// <summary>The server is shutting down.</summary>
    ServerShutdown,

    /// <summary>The server closed the connection without saying why.</summary>
    DisconnectedByServer,

    /// <summary>The server closed the connection because the client kept sending what it could not accept.</summary>
    Kicked,

    /// <summary>Nothing was heard from the server for the disconnect timeout.</summary>
    Timeout,

    /// <summary>The server did not answer the connection request.</summary>
    ConnectFailed,

    /// <summary>The server address could not be reached.</summary>
    ServerUnreachable,

    /// <summary>The server serves another application identifier.</summary>
    InvalidAppId,

    /// <summary>The server speaks another protocol version.</summary>
    IncompatibleVersion,

    /// <summary>The server holds as many clients as it allows.</summary>
    ServerFull,

    /// <summary>The server holds as many clients from this client's address as it allows.</summary>
    TooManyConnections,

    /// <summary>The server let the client go because it did not take in what it was sent.</summary>
    TooSlow,
}
