using DuasRodas.Platform.Net;
using DuasRodas.RoomService;
using DuasRodas.RoomService.Server;

namespace DuasRodas.Desktop.Online;

/// <summary>
/// The room service inside the game, listening on 127.0.0.1 only: what the room client starts when
/// no server address is configured, so online play works on one machine with no set-up.
/// </summary>
/// <remarks>The server runs on a thread of its own until disposed.</remarks>
internal sealed class EmbeddedRoomService : ILocalRoomService
{
    private readonly RoomServer _server;

    private EmbeddedRoomService(RoomServer server)
    {
        _server = server;
    }

    public string Address => _server.Address;

    public bool IsRunning => _server.IsRunning;

    /// <summary>Starts a service on 127.0.0.1 that serves the settings' application, on their embedded port (0: a free one).</summary>
    /// <exception cref="InvalidOperationException">The port could not be bound.</exception>
    public static ILocalRoomService Start(RoomClientSettings settings)
    {
        var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = settings.EmbeddedServerPort, AppId = settings.AppId });
        try
        {
            server.Start();
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return new EmbeddedRoomService(server);
    }

    public void Dispose() => _server.Dispose();
}
