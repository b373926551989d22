using DuasRodas.Platform.Loop;

namespace DuasRodas.Platform.Net;

/// <summary>Puts a room client into an engine: the one call the program makes at start.</summary>
public static class RoomServiceSetup
{
    /// <summary>
    /// Registers <paramref name="client"/> as the engine's <see cref="IRoomClient"/> service, gives
    /// it a <see cref="NetworkObjectSpawner"/> over the engine's templates, polls it at the frame's
    /// room-service step (after the late update), and writes its callback failures to the engine log.
    /// </summary>
    /// <remarks>Call on the main thread before the first frame; the client then lives as long as the engine.</remarks>
    public static NetworkObjectSpawner Attach(Engine engine, RoomClient client)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(client);
        var spawner = new NetworkObjectSpawner(engine, client);
        client.ObjectFactory = spawner;
        client.CallbackFailed += e => engine.Log.Exception(e, "room service callback");
        engine.Services.Register<IRoomClient>(client);
        engine.AddServiceHook(client.Poll);
        return spawner;
    }
}
