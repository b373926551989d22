using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;
using DuasRodas.Protocol;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The password panel of the lobby, on "Canvas de tudo um pouco": the typed password is checked by joining the
/// private room with it. The room service compares it with the room's password (which no client ever receives); an
/// accepted join is left at once and the online map loads, a refused one shows the panels again.
/// </summary>
public class SalaLobby : Behaviour, IMatchmakingCallbacks
{
    public GameObject ColocarSenha = null!;
    public GameObject CriarSala = null!;
    public GameObject SalasLobby = null!;
    public InputField Senha = null!;

    /// <summary>Shows the name of the room whose password is asked for; optional.</summary>
    public Text? NomeSala;

    /// <summary>Says why the room could not be entered; optional.</summary>
    public Text? Mensagem;

    /// <summary>Where new room buttons are first made; cleared with the lists.</summary>
    public Transform? Distribu;

    private bool _checking;

    private IRoomClient? Client => Engine.Services.Find<IRoomClient>();

    protected override void OnEnable() => Client?.AddCallbackTarget(this);

    protected override void OnDisable() => Client?.RemoveCallbackTarget(this);

    public void NewServerVexo(string NewAppIdVexo) => Client?.SetAppId(AppIdKind.Realtime, NewAppIdVexo);

    public void NewServerVoice(string NewAppIdVoice) => Client?.SetAppId(AppIdKind.Voice, NewAppIdVoice);

    public void Desconectar()
    {
        Client?.Disconnect();
        LobbyManager.ClearRoomLists(SalasLobby, Distribu);
    }

    public void Entrar() => Engine.LoadScene(LobbyKeys.OnlineMap);

    public void InfoSala()
    {
        string room = Engine.Prefs.GetString(LobbyKeys.ClickNameSalaEnter);
        SenhasSala.Of(Engine).Digitada = Senha.Value;
        Engine.Prefs.SetInt(LobbyKeys.Creat, 0);
        if (Mensagem is not null) Mensagem.Value = "";
        _checking = Client?.JoinRoom(room, Senha.Value) == true;
    }

    /// <summary>Closes the password panel without trying (the panel's cancel control).</summary>
    public void FecharSenha() => ColocarSenha.SetActive(false);

    public void OnRoomButtonClicked(string roomName) => Client?.JoinRoom(roomName);

    /// <summary>Puts the room's name on the panel.</summary>
    public void MostrarSala(string roomName)
    {
        if (NomeSala is not null) NomeSala.Value = roomName;
        if (Mensagem is not null) Mensagem.Value = "";
    }

    void IMatchmakingCallbacks.OnJoinedRoom()
    {
        if (Client is not { } client) return;
        _checking = false;
        Engine.Log.Info("PegouSenha!");
        client.LeaveRoom();
        Engine.Log.Info("Entrou na sala com sucesso!");
        Invoke(nameof(Entrar), 1.3f);
    }

    void IMatchmakingCallbacks.OnJoinRoomFailed(RoomFailure failure, string message)
    {
        if (!_checking) return;
        _checking = false;
        if (failure == RoomFailure.WrongPassword)
        {
            Engine.Log.Info("PegouSenha!");
            Engine.Log.Info("Senha incorreta. Acesso negado.");
        }
        else
        {
            Engine.Log.Info("Não entrou na sala: " + message);
        }
        if (Mensagem is not null) Mensagem.Value = message;
        ColocarSenha.SetActive(true);
        CriarSala.SetActive(true);
    }
}
