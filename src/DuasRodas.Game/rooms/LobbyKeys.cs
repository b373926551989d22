namespace DuasRodas.Game.rooms;

/// <summary>The preferences keys that the lobby writes and the online map reads, and the room property of a password.</summary>
public static class LobbyKeys
{
    public const string NickName = "NickName";
    public const string SalveNameSala = "SalveNameSala";
    public const string SenhaON = "SenhaON";
    public const string Maximo = "Maximo";
    public const string Creat = "Creat?";
    public const string ClickNameSalaEnter = "ClickNameSalaEnter";

    /// <summary>The address of the room service the player chose in the lobby, as HOST:PORT; empty or absent: this computer.</summary>
    public const string EnderecoServidor = "EnderecoServidor";

    /// <summary>The room property whose presence marks a private room.</summary>
    public const string Password = "password";

    /// <summary>The online map's build index.</summary>
    public const int OnlineMap = 2;

    /// <summary>The build index the online map falls back to.</summary>
    public const int Menu = 0;
}
