using System.Globalization;

namespace DuasRodas.Platform.Net;

/// <summary>
/// How a room client connects: the server's address, the application identifiers, the game
/// version (clients of other versions live in another lobby), and timing.
/// </summary>
/// <remarks>Immutable; a client reads its settings when <see cref="IRoomClient.Connect"/> is called.</remarks>
public sealed record RoomClientSettings
{
    /// <summary>
    /// The server as "HOST:PORT". Empty (the default) starts a room server inside the game on
    /// 127.0.0.1 at the first connection, so online play works on one machine with no set-up.
    /// </summary>
    public string ServerAddress { get; init; } = string.Empty;

    /// <summary>The application identifier of the realtime service, checked by the server.</summary>
    public string AppId { get; init; } = "duasrodas";

    /// <summary>The application identifier of the voice service (not used by the room service).</summary>
    public string VoiceAppId { get; init; } = string.Empty;

    /// <summary>The game version: only clients of the same version see each other's rooms.</summary>
    public string GameVersion { get; init; } = "1.0";

    /// <summary>How many state-stream updates a second the client sends for the views it owns.</summary>
    public int StreamSendRate { get; init; } = 15;

    /// <summary>The connection is considered lost after this long without a word from the server.</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A live server is heard at least once a second (its pings); after this long without a word
    /// it is taken as not responding, and sends fail until it is heard again.
    /// </summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(2.5);

    /// <summary>How long a create, join or leave may go unanswered before the connection is given up as timed out.</summary>
    public TimeSpan OperationTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long to keep asking a server that does not answer before the connection fails.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The port of the embedded server; 0 picks a free one.</summary>
    public int EmbeddedServerPort { get; init; }

    /// <summary>True when no server address is set, so the embedded server is used.</summary>
    public bool UsesEmbeddedServer => string.IsNullOrWhiteSpace(ServerAddress);

    /// <summary>
    /// Takes <c>--server HOST:PORT</c> from a command line (other arguments are left for their
    /// owners) over <paramref name="defaults"/>.
    /// </summary>
    /// <exception cref="FormatException">The value after <c>--server</c> is missing or is not HOST:PORT.</exception>
    public static RoomClientSettings FromCommandLine(IReadOnlyList<string> args, RoomClientSettings? defaults = null)
    {
        var settings = defaults ?? new RoomClientSettings();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--server")
                continue;
            if (i + 1 >= args.Count || !TryParseAddress(args[i + 1], out _, out _))
                throw new FormatException("--server wants HOST:PORT, for example --server 127.0.0.1:5055.");
            settings = settings with { ServerAddress = args[++i] };
        }
        return settings;
    }

    /// <summary>Splits "HOST:PORT" (an IPv4 address or a host name, and a port from 1 to 65535).</summary>
    public static bool TryParseAddress(string text, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            return false;
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
            return false;
        host = text[..colon].Trim();
        return host.Length > 0 && !host.Contains(':', StringComparison.Ordinal) && !host.Any(char.IsWhiteSpace);
    }
}
