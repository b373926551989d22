using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.bike;

/// <summary>
/// Whether the game is connected to the room service. The bike components only ask this; until the room
/// client is wired in, every bike runs the offline path.
/// </summary>
internal static class Online
{
    /// <summary>Set by the networked game when the room client connects or disconnects.</summary>
    public static Func<Engine, bool>? Probe;

    public static bool IsConnected(Engine engine) => Probe?.Invoke(engine) ?? false;
}
