namespace DuasRodas.Platform.Net;

/// <summary>
/// The room service of this computer as the lobby sees it: where it is, whether this copy of the
/// game runs it, and opening it to the local network. The program registers one in the engine's
/// services; without one (tests, tools) the lobby offers only other services.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface ILocalRoomHost
{
    /// <summary>Where a client on this computer connects, as "HOST:PORT".</summary>
    string Address { get; }

    /// <summary>True when this copy of the game runs the service (false when another copy on this computer does, or none runs yet).</summary>
    bool RunsHere { get; }

    /// <summary>True while the service listens on every network of the computer and answers discovery.</summary>
    bool IsOpenToLan { get; }

    /// <summary>The addresses friends on the local network connect to, as "HOST:PORT" (empty while closed).</summary>
    IReadOnlyList<string> LanAddresses { get; }

    /// <summary>
    /// Opens the service to the local network or closes it to this computer again. The service
    /// restarts, so its clients are disconnected. False, with a player-facing reason, when it
    /// cannot (another copy runs the service, or the port is taken).
    /// </summary>
    bool SetOpenToLan(bool open, out string reason);
}
