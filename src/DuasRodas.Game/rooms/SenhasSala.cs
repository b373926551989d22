using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The password hand-over: the new room's password and the password typed to enter a room, kept in memory from the
/// lobby to the online map for the whole run and never written to the preferences store.
/// </summary>
/// <remarks>One per engine, in its services, so it outlives scene loads and each test engine has its own.</remarks>
public sealed class SenhasSala
{
    /// <summary>The password of the room to create (set by the lobby's create-room form).</summary>
    public string NovaSala = "";

    /// <summary>The password typed to enter a private room.</summary>
    public string Digitada = "";

    /// <summary>The engine's hand-over, made empty the first time it is asked for.</summary>
    public static SenhasSala Of(Engine engine)
    {
        if (engine.Services.Find<SenhasSala>() is { } found) return found;
        var made = new SenhasSala();
        engine.Services.Register(made);
        return made;
    }
}
