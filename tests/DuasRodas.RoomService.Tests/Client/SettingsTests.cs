/*
 * Pins down how RoomClientSettings and RoomServerSettings turn option lists into settings, and
 * what they refuse with a FormatException. The client part covers the host:port form and the
 * choice between a remote and an embedded server. The server part covers precedence over
 * environment variables, values used when an option is absent, and range limits. The tests call
 * the static parsers directly and share no state.
 */
using DuasRodas.Platform.Net;

namespace DuasRodas.RoomService.Tests.Client;

/// <summary>Settings from the command line and the environment, for the client and the server.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// A null host marks text that must be refused. Ports run from 1 to 65535, so 0 and 65536 fail
    /// on either side of the range; a second colon, a space, or an empty host or port fails too.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5055", "127.0.0.1", 5055)]
    [InlineData("localhost:1", "localhost", 1)]
    [InlineData("salas.exemplo.com.br:65535", "salas.exemplo.com.br", 65535)]
    [InlineData("127.0.0.1", null, 0)]
    [InlineData("127.0.0.1:", null, 0)]
    [InlineData(":5055", null, 0)]
    [InlineData("127.0.0.1:0", null, 0)]
    [InlineData("127.0.0.1:65536", null, 0)]
    [InlineData("127.0.0.1:-5", null, 0)]
    [InlineData("::1:5055", null, 0)]
    [InlineData("a b:5055", null, 0)]
    public void AnAddressIsHostColonPort(string text, string? host, int port)
    {
        bool ok = RoomClientSettings.TryParseAddress(text, out string parsedHost, out int parsedPort);
        Assert.Equal(host is not null, ok);
        if (ok)
            Assert.Equal((host, port), (parsedHost, parsedPort));
    }

    [Fact]
    public void TheClientTakesServerFromTheCommandLine()
    {
        // The client passes over options that are not its own, such as --scene and --frames,
        // whereas the server refuses an unknown one like --colour.
        var settings = RoomClientSettings.FromCommandLine(["--scene", "MENU", "--server", "127.0.0.1:6000", "--frames", "3"]);
        Assert.Equal("127.0.0.1:6000", settings.ServerAddress);
        Assert.False(settings.UsesEmbeddedServer);
        Assert.True(RoomClientSettings.FromCommandLine(["--frames", "3"]).UsesEmbeddedServer);
        // A --server without a value is an error; it does not fall back to the embedded server.
        Assert.Throws<FormatException>(() => RoomClientSettings.FromCommandLine(["--server"]));
        Assert.Throws<FormatException>(() => RoomClientSettings.FromCommandLine(["--server", "nada"]));
    }

    [Fact]
    public void TheServerReadsTheCommandLineOverTheEnvironment()
    {
        // The port is given here and on the command line, where 6200 must win over 6100. The other
        // two appear only here, so they must come through unchanged.
        var environment = new Dictionary<string, string>
        {
            ["DUASRODAS_ROOM_PORT"] = "6100",
            ["DUASRODAS_ROOM_APP_ID"] = "teste",
            ["DUASRODAS_ROOM_MAX_PLAYERS"] = "12",
        };
        var settings = RoomServerSettings.FromCommandLine(["--port", "6200", "--bind", "0.0.0.0", "--room-list-ms", "250"], environment);

        Assert.Equal(6200, settings.Port);
        Assert.Equal("0.0.0.0", settings.BindAddress);
        Assert.Equal("teste", settings.AppId);
        Assert.Equal(12, settings.DefaultMaxPlayers);
        Assert.Equal(TimeSpan.FromMilliseconds(250), settings.RoomListInterval);
        Assert.Equal("127.0.0.1", RoomServerSettings.FromCommandLine([]).BindAddress);

        var limits = RoomServerSettings.FromCommandLine(["--max-clients-per-address", "4", "--max-rooms-per-address", "2", "--idle-timeout-ms", "30000"]);
        Assert.Equal((4, 2, TimeSpan.FromSeconds(30)), (limits.MaxClientsPerAddress, limits.MaxRoomsPerAddress, limits.IdleTimeout));
        // These arguments hold no --rejoin-grace-ms, so this is the value that applies without it.
        // Zero is a legal setting of its own, checked below, and must not be taken for "not
        // given".
        Assert.Equal(TimeSpan.FromSeconds(30), limits.RejoinGrace);
        Assert.Equal(TimeSpan.FromSeconds(5), RoomServerSettings.FromCommandLine(["--rejoin-grace-ms", "5000"]).RejoinGrace);
        Assert.Equal(TimeSpan.Zero, RoomServerSettings.FromCommandLine(["--rejoin-grace-ms", "0"]).RejoinGrace);
        Assert.Equal(TimeSpan.FromMilliseconds(10), RoomServerSettings.FromCommandLine(["--stream-flush-ms", "10"]).StreamFlushInterval);
        Assert.Equal(TimeSpan.FromMilliseconds(5), RoomServerSettings.FromCommandLine([]).StreamFlushInterval);
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--rejoin-grace-ms", "-1")]
    [InlineData("--rejoin-grace-ms", "700000")]
    [InlineData("--stream-flush-ms", "500")]
    [InlineData("--port", "x")]
    [InlineData("--bind", "example.com")]
    [InlineData("--max-players", "0")]
    [InlineData("--max-clients-per-address", "0")]
    [InlineData("--idle-timeout-ms", "10")]
    [InlineData("--colour", "red")]
    public void TheServerRefusesBadOptions(string option, string value) =>
        Assert.Throws<FormatException>(() => RoomServerSettings.FromCommandLine([option, value]));
}
