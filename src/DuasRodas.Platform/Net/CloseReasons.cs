using DuasRodas.Protocol;

namespace DuasRodas.Platform.Net;

/// <summary>What the reason byte of a refused or closed connection means to the game.</summary>
internal static class CloseReasons
{
    /// <summary>The cause of a connection request the server refused.</summary>
    public static DisconnectCause OfRefusal(CloseReason reason) => reason switch
    {
        CloseReason.WrongAppId => DisconnectCause.InvalidAppId,
        CloseReason.ServerFull => DisconnectCause.ServerFull,
        CloseReason.TooManyConnections => DisconnectCause.TooManyConnections,
        CloseReason.ProtocolViolation => DisconnectCause.Kicked,
        CloseReason.VersionMismatch or CloseReason.BadGreeting => DisconnectCause.IncompatibleVersion,
        _ => DisconnectCause.DisconnectedByServer,
    };

    /// <summary>The cause of a connection the server closed.</summary>
    public static DisconnectCause OfClose(CloseReason reason) => reason switch
    {
        CloseReason.ServerShutdown => DisconnectCause.ServerShutdown,
        CloseReason.ProtocolViolation => DisconnectCause.Kicked,
        CloseReason.TooSlow => DisconnectCause.TooSlow,
        CloseReason.Idle => DisconnectCause.Timeout,
        _ => DisconnectCause.DisconnectedByServer,
    };
}
