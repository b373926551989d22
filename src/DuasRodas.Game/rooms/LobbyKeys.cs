using DuasRodas.Game.progress;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The preferences keys that the lobby writes and the online map reads (by their lobby names; each is written once,
/// in <see cref="PrefKeys"/>), and the room property of a password.
/// </summary>
public static class LobbyKeys
{
    public const string NickName = PrefKeys.NickName;
    public const string SalveNameSala = PrefKeys.RoomName;
    public const string SenhaON = PrefKeys.RoomProtected;
    public const string Maximo = PrefKeys.RoomMaxPlayers;
    public const string Creat = PrefKeys.CreateRoom;
    public const string ClickNameSalaEnter = PrefKeys.RoomToJoin;

    /// <inheritdoc cref="PrefKeys.ServerAddress"/>
    public const string EnderecoServidor = PrefKeys.ServerAddress;

    /// <summary>The room property whose presence marks a private room.</summary>
    public const string Password = "password";

    /// <summary>The online map's build index.</summary>
    public const int OnlineMap = 2;

    /// <summary>The build index the online map falls back to.</summary>
    public const int Menu = 0;
}
