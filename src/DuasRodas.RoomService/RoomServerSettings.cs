using System.Collections;
using System.Globalization;
using System.Net;

namespace DuasRodas.RoomService;

/// <summary>
/// Everything the room server is told at start: where it listens, which application it serves,
/// room defaults, and the limits that protect it from clients that misbehave.
/// </summary>
/// <remarks>
/// An immutable record: build one (from defaults, the command line or the environment) before
/// starting a <see cref="Server.RoomServer"/>; a running server never sees later changes.
/// </remarks>
public sealed record RoomServerSettings
{
    /// <summary>UDP port to listen on; 0 lets the system choose a free one.</summary>
    public int Port { get; init; } = 5055;

    /// <summary>
    /// IPv4 address to listen on. Loopback by default so that nothing is exposed by accident;
    /// "0.0.0.0" serves other machines.
    /// </summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>The application identifier a client must present; empty accepts any.</summary>
    public string AppId { get; init; } = "duasrodas";

    /// <summary>Maximum players of a room created with a maximum of 0.</summary>
    public int DefaultMaxPlayers { get; init; } = 20;

    /// <summary>Most clients connected at once; later connections are refused as server full.</summary>
    public int MaxClients { get; init; } = 4096;

    /// <summary>Most rooms open at once.</summary>
    public int MaxRooms { get; init; } = 2048;

    /// <summary>Most clients connected at once from one IP address; later ones are refused.</summary>
    public int MaxClientsPerAddress { get; init; } = 32;

    /// <summary>Most open rooms created from one IP address; later creations are refused.</summary>
    public int MaxRoomsPerAddress { get; init; } = 8;

    /// <summary>
    /// Most reliable packets (small messages merged, large ones cut, each up to a datagram) that
    /// may wait on the server for one client beyond those in flight; beyond it the client is
    /// disconnected at once, so no client can make the server hold without bound. Well above the
    /// largest burst one client is sent at once (a join into a room full of kept calls).
    /// </summary>
    public int MaxQueuedPackets { get; init; } = 2048;

    /// <summary>
    /// How long messages may keep waiting for one client without its queue ever draining: a
    /// client that acknowledges nothing (or whose link cannot carry its share) is let go after it.
    /// </summary>
    public TimeSpan StalledClientTimeout { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>
    /// Most messages of one client that wait, in order, for its allowance: reliable messages that
    /// arrive faster than the client's rate (a backlog resent after packet loss) are handled later,
    /// never dropped. A client that sends more than this beyond its rate is disconnected.
    /// </summary>
    public int MaxDeferredMessages { get; init; } = 512;

    /// <summary>Most bytes of one client's held-back messages (see <see cref="MaxDeferredMessages"/>).</summary>
    public int MaxDeferredBytes { get; init; } = 256 * 1024;

    /// <summary>Whole room lists per client (joining the lobby); later ones wait for the allowance.</summary>
    public RateLimit RoomListRate { get; init; } = new(0.5, 2);

    /// <summary>Password guesses (joins of a protected room) from one IP address.</summary>
    public RateLimit PasswordRatePerAddress { get; init; } = new(0.5, 5);

    /// <summary>Password guesses at one room, from anyone.</summary>
    public RateLimit PasswordRatePerRoom { get; init; } = new(2, 10);

    /// <summary>
    /// After a client is disconnected for misbehaviour (garbage, floods), new connections from its
    /// address are refused for this long, so a kicked flooder cannot come straight back.
    /// </summary>
    public TimeSpan KickCooldown { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A client that has sent nothing at all (not even its keep-alive) for this long is dropped.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Most networked objects one actor may own in a room.</summary>
    public int MaxObjectsPerActor { get; init; } = 64;

    /// <summary>Most kept calls of one actor; beyond it the actor's oldest kept call is dropped.</summary>
    public int MaxKeptCallsPerActor { get; init; } = 1000;

    /// <summary>Most bytes of kept calls of one actor; beyond it the actor's oldest kept calls are dropped.</summary>
    public int MaxKeptBytesPerActor { get; init; } = 64 * 1024;

    /// <summary>Most kept calls of one room; beyond it the sender's oldest kept calls are dropped.</summary>
    public int MaxKeptCallsPerRoom { get; init; } = 2000;

    /// <summary>Most bytes of kept calls of one room; beyond it the sender's oldest kept calls are dropped.</summary>
    public int MaxKeptBytesPerRoom { get; init; } = 512 * 1024;

    /// <summary>Most bytes of kept calls on the whole server; beyond it a new call is relayed but not kept.</summary>
    public long MaxKeptBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Shortest time between two room-list updates to the lobby.</summary>
    public TimeSpan RoomListInterval { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// How long stream records wait on the server to be relayed together: the records of a room
    /// that arrive within this interval reach each member in one message.
    /// </summary>
    public TimeSpan StreamFlushInterval { get; init; } = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// How long the place of a client whose connection dropped in a room is kept (its actor, objects and kept calls)
    /// for it to come back on a new connection; zero lets it leave at once.
    /// </summary>
    public TimeSpan RejoinGrace { get; init; } = TimeSpan.FromMilliseconds(Protocol.ProtocolInfo.DefaultRejoinGraceMs);

    /// <summary>A client silent this long is dropped.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Room and lobby operations per client (create, join, leave, nickname, objects, properties).</summary>
    public RateLimit OperationRate { get; init; } = new(10, 30);

    /// <summary>Replicated calls per client.</summary>
    public RateLimit CallRate { get; init; } = new(40, 120);

    /// <summary>Stream updates per client.</summary>
    public RateLimit StreamRate { get; init; } = new(60, 120);

    /// <summary>
    /// How much misbehaviour a client may build up before it is disconnected: an unreadable
    /// message counts 1, a message over its rate 0.1, a call or stream on a view it does not own
    /// 0.1; the count drains by 1 each second.
    /// </summary>
    public double ViolationLimit { get; init; } = 10;

    /// <summary>
    /// Redis as "HOST:PORT", the directory of a cluster of nodes; empty (the default) runs this server on its own.
    /// </summary>
    public string RedisAddress { get; init; } = string.Empty;

    /// <summary>
    /// Where clients on other machines reach this node, as "HOST:PORT", for the cluster's redirects; empty: the
    /// bind address and port (loopback when bound to every address).
    /// </summary>
    public string PublicAddress { get; init; } = string.Empty;

    /// <summary>This node's name in the cluster's directory; empty: the public address.</summary>
    public string NodeId { get; init; } = string.Empty;

    /// <summary>Time between two heartbeats of a cluster node.</summary>
    public TimeSpan HeartbeatInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>How long a node stays in the directory after its last heartbeat.</summary>
    public TimeSpan NodeTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>True when the server is a node of a cluster.</summary>
    public bool IsClusterNode => RedisAddress.Length > 0;

    /// <summary>
    /// Reads settings from the command line (<c>--port</c>, <c>--bind</c>, <c>--app-id</c>,
    /// <c>--max-players</c>, <c>--max-clients</c>, <c>--max-rooms</c>, <c>--max-clients-per-address</c>,
    /// <c>--max-rooms-per-address</c>, <c>--room-list-ms</c>, <c>--stream-flush-ms</c>, <c>--timeout-ms</c>, <c>--idle-timeout-ms</c>, <c>--rejoin-grace-ms</c>) over the environment (<c>DUASRODAS_ROOM_PORT</c>,
    /// <c>DUASRODAS_ROOM_BIND</c>, <c>DUASRODAS_ROOM_APP_ID</c>, <c>DUASRODAS_ROOM_MAX_PLAYERS</c>,
    /// <c>DUASRODAS_ROOM_MAX_CLIENTS</c>) over the defaults.
    /// </summary>
    /// <exception cref="FormatException">An option is unknown, lacks its value, or its value is not valid.</exception>
    public static RoomServerSettings FromCommandLine(IReadOnlyList<string> args, IDictionary? environment = null)
    {
        var settings = new RoomServerSettings();
        if (environment is not null)
        {
            settings = Apply(settings, "--port", environment["DUASRODAS_ROOM_PORT"] as string);
            settings = Apply(settings, "--bind", environment["DUASRODAS_ROOM_BIND"] as string);
            settings = Apply(settings, "--app-id", environment["DUASRODAS_ROOM_APP_ID"] as string);
            settings = Apply(settings, "--max-players", environment["DUASRODAS_ROOM_MAX_PLAYERS"] as string);
            settings = Apply(settings, "--max-clients", environment["DUASRODAS_ROOM_MAX_CLIENTS"] as string);
            settings = Apply(settings, "--redis", environment["DUASRODAS_REDIS"] as string);
            settings = Apply(settings, "--public-address", environment["DUASRODAS_PUBLIC_ADDRESS"] as string);
            settings = Apply(settings, "--node-id", environment["DUASRODAS_NODE_ID"] as string);
        }
        for (int i = 0; i < args.Count; i++)
        {
            string option = args[i];
            if (i + 1 >= args.Count)
                throw new FormatException($"Option {option} needs a value.");
            settings = Apply(settings, option, args[++i]);
        }
        return settings;
    }

    private static RoomServerSettings Apply(RoomServerSettings settings, string option, string? value)
    {
        if (value is null)
            return settings;
        return option switch
        {
            "--port" => settings with { Port = ReadInt(option, value, 0, 65535) },
            "--bind" => settings with { BindAddress = ReadAddress(option, value) },
            "--app-id" => settings with { AppId = value },
            "--max-players" => settings with { DefaultMaxPlayers = ReadInt(option, value, 1, 255) },
            "--max-clients" => settings with { MaxClients = ReadInt(option, value, 1, 100_000) },
            "--max-rooms" => settings with { MaxRooms = ReadInt(option, value, 1, 100_000) },
            "--max-clients-per-address" => settings with { MaxClientsPerAddress = ReadInt(option, value, 1, 100_000) },
            "--max-rooms-per-address" => settings with { MaxRoomsPerAddress = ReadInt(option, value, 1, 100_000) },
            "--idle-timeout-ms" => settings with { IdleTimeout = TimeSpan.FromMilliseconds(ReadInt(option, value, 1000, 600_000)) },
            "--room-list-ms" => settings with { RoomListInterval = TimeSpan.FromMilliseconds(ReadInt(option, value, 0, 60_000)) },
            "--stream-flush-ms" => settings with { StreamFlushInterval = TimeSpan.FromMilliseconds(ReadInt(option, value, 0, 100)) },
            "--redis" => settings with { RedisAddress = ReadHostPort(option, value) },
            "--public-address" => settings with { PublicAddress = ReadHostPort(option, value) },
            "--node-id" => settings with { NodeId = ReadNodeId(option, value) },
            "--heartbeat-ms" => settings with { HeartbeatInterval = TimeSpan.FromMilliseconds(ReadInt(option, value, 50, 60_000)) },
            "--node-timeout-ms" => settings with { NodeTimeout = TimeSpan.FromMilliseconds(ReadInt(option, value, 200, 600_000)) },
            "--rejoin-grace-ms" => settings with { RejoinGrace = TimeSpan.FromMilliseconds(ReadInt(option, value, 0, 600_000)) },
            "--timeout-ms" => settings with { DisconnectTimeout = TimeSpan.FromMilliseconds(ReadInt(option, value, 100, 600_000)) },
            _ => throw new FormatException($"Unknown option {option}."),
        };
    }

    private static int ReadInt(string option, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result) || result < min || result > max)
            throw new FormatException($"Option {option} wants a whole number from {min} to {max}, not \"{value}\".");
        return result;
    }

    private static string ReadHostPort(string option, string value)
    {
        int colon = value.LastIndexOf(':');
        bool ok = colon > 0 && colon < value.Length - 1 && value.Length <= Protocol.ProtocolInfo.MaxServerAddressLength
            && int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535
            && !value.AsSpan(0, colon).ContainsAny(" \t:/");
        if (!ok)
            throw new FormatException($"Option {option} wants HOST:PORT, not \"{value}\".");
        return value;
    }

    private static string ReadNodeId(string option, string value)
    {
        if (value.Length is 0 or > Cluster.NodeState.MaxNodeIdLength || !value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
            throw new FormatException($"Option {option} wants 1 to {Cluster.NodeState.MaxNodeIdLength} letters, digits, '-', '_', '.' or ':', not \"{value}\".");
        return value;
    }

    private static string ReadAddress(string option, string value)
    {
        if (!IPAddress.TryParse(value, out var address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
            throw new FormatException($"Option {option} wants an IPv4 address, not \"{value}\".");
        return value;
    }
}
