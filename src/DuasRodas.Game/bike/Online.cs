using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.bike;

/// <summary>Whether the game is connected to the room service: the injected room client says so.</summary>
internal static class Online
{
    public static bool IsConnected(Engine engine) => engine.Services.Find<IRoomClient>() is { IsConnected: true };
}
