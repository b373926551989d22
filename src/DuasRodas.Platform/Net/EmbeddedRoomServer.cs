using DuasRodas.RoomService;
using DuasRodas.RoomService.Server;

namespace DuasRodas.Platform.Net;

/// <summary>
/// A room server inside the game, listening on 127.0.0.1 only: what a client connects to when
/// no server address is configured, so online play works on one machine with no set-up.
/// </summary>
/// <remarks>
/// The server runs on a thread of its own until disposed. Another game on the same machine can
/// join it with <c>--server</c> and the <see cref="Address"/> this server reports.
/// </remarks>
public sealed class EmbeddedRoomServer : IDisposable
{
    private readonly RoomServer _server;

    private EmbeddedRoomServer(RoomServer server)
    {
        _server = server;
    }

    /// <summary>Where clients connect, as "127.0.0.1:PORT".</summary>
    public string Address => _server.Address;

    /// <summary>The port the server listens on.</summary>
    public int Port => _server.Port;

    /// <summary>True while the server runs.</summary>
    public bool IsRunning => _server.IsRunning;

    /// <summary>Starts a server on 127.0.0.1 that serves <paramref name="appId"/>, on <paramref name="port"/> (0: a free one).</summary>
    /// <exception cref="InvalidOperationException">The port could not be bound.</exception>
    public static EmbeddedRoomServer Start(string appId, int port = 0)
    {
        var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = port, AppId = appId });
        try
        {
            server.Start();
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return new EmbeddedRoomServer(server);
    }

    /// <summary>Stops the server; its clients are told it shut down.</summary>
    public void Dispose() => _server.Dispose();
}
