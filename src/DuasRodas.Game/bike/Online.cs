using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.bike;

/// <summary>Whether the game is connected to the room service: the injected room client says so.</summary>
internal static class Online
{
    /// <summary>Replaces the room client's answer (tests, tools); null: ask the room client.</summary>
    public static Func<Engine, bool>? Probe;

    public static bool IsConnected(Engine engine) =>
        Probe?.Invoke(engine) ?? engine.Services.Find<IRoomClient>() is { IsConnected: true };
}
