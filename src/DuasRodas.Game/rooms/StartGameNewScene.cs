using DuasRodas.Game.progress;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;
using DuasRodas.Protocol;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The online map's session: creates or joins the room the lobby chose, and has the service create this player's
/// object from the template of the chosen bike at one of the start points. Every frame a watchdog sends the player
/// back to the menu when the connection is gone, and reconnects when no room was reached within 5 seconds. While the
/// client gets a dropped connection back (its place in the room is kept a while) the map says "Reconectando…" and the
/// ride goes on; when the connection is given up, the menu says why.
/// </summary>
/// <remarks>
/// Passwords are checked by the room service: a join carries the typed password and a wrong one is refused before
/// the client enters, so the room's password never reaches any client. A refused join logs the wrong-password line
/// and leaves the player in the map without a player object, like a room that was entered and left.
/// </remarks>
public class StartGameNewScene : Behaviour, IConnectionCallbacks, IMatchmakingCallbacks
{
    public List<GameObject> JogadorOn = [];
    public List<Transform> LocalPlayer = [];
    public string roomPasswordInput = "";
    public string roomNameInputField = "";
    public string NickName = "";
    public string roomPassword = "";
    public bool Senha;
    public float Times;
    public int Chamada;

    /// <summary>Says on the map why the room could not be entered; optional.</summary>
    public Text? Aviso;

    /// <summary>Seconds without a room before the watchdog reconnects.</summary>
    public const float Espera = 5f;

    private IRoomClient? Client => Engine.Services.Find<IRoomClient>();

    private DisconnectCause _causa = DisconnectCause.None;

    protected override void OnEnable() => Client?.AddCallbackTarget(this);

    protected override void OnDisable() => Client?.RemoveCallbackTarget(this);

    protected override void Start()
    {
        if (Client is not { IsConnected: true } client) return;
        if (client.InRoom)
        {
            client.LeaveRoom();
            return;
        }
        On();
    }

    public void On()
    {
        var prefs = Engine.Prefs;
        var senhas = SenhasSala.Of(Engine);
        roomPasswordInput = senhas.Digitada;
        roomNameInputField = prefs.GetString(LobbyKeys.SalveNameSala);
        roomPassword = senhas.NovaSala;
        NickName = prefs.GetString(LobbyKeys.NickName);
        if (prefs.GetInt(LobbyKeys.SenhaON) == 1) Senha = true;
        if (prefs.GetInt(LobbyKeys.Creat) == 1)
        {
            CreateRoom();
        }
        else
        {
            Client?.JoinRoom(prefs.GetString(LobbyKeys.ClickNameSalaEnter), roomPasswordInput);
            Engine.Log.Info("Não Criou a sala!");
        }
        Times = 0f;
        Chamada = 0;
    }

    public void CreateRoom()
    {
        if (Client is not { } client) return;
        client.NickName = NickName;
        Engine.Prefs.SetString(LobbyKeys.NickName, NickName);
        if (string.IsNullOrWhiteSpace(roomNameInputField)) return;
        roomPasswordInput = roomPassword;
        var options = new RoomOptions
        {
            MaxPlayers = Engine.Prefs.GetInt(LobbyKeys.Maximo) & 0xFF,
            Password = Senha ? roomPassword : null,
            LobbyProperties = Senha ? [LobbyKeys.Password] : null,
        };
        client.CreateRoom(roomNameInputField, options);
    }

    public void OnRoomButtonClicked(string roomName) => Client?.JoinRoom(roomName, roomPasswordInput);

    public void Conect()
    {
        Chamada = 1;
        if (Client is not { } client) return;
        if (client.IsConnected) client.Disconnect();
        client.AddCallbackTarget(this);
        client.Connect();
    }

    public void Desconectar()
    {
        Client?.Disconnect();
        Engine.LoadScene(LobbyKeys.Menu);
    }

    protected override void Update()
    {
        var aviso = AvisoConexao.Of(Engine);
        if (Client is { State: RoomClientState.Reconnecting })
        {
            aviso.Reconectando = true;
            return;
        }
        aviso.Reconectando = false;
        if (Client is not { } client || !client.IsConnected && client.State != RoomClientState.Connecting)
        {
            aviso.Mostrar(AvisoConexao.TextoPara(_causa));
            _causa = DisconnectCause.None;
            Engine.LoadScene(LobbyKeys.Menu);
            return;
        }
        Times += Engine.Time.DeltaTime;
        if (!client.InRoom && Times >= Espera && Chamada == 0) Conect();
    }

    void IConnectionCallbacks.OnDisconnected(DisconnectCause cause) => _causa = cause;

    void IConnectionCallbacks.OnConnectedToMaster()
    {
        Engine.Log.Info("Conectado ao servidor Quorvel!");
        On();
    }

    void IMatchmakingCallbacks.OnJoinedRoom()
    {
        if (Client is not { CurrentRoom: { } room } client) return;
        Engine.Log.Info(room.HasPassword ? "Entrou na sala com sucesso!" : "Entrou na sala com sucesso (sem senha).");
        if (Aviso is not null) Aviso.Value = "";
        var random = Engine.Services.Find<Random>() ?? Random.Shared;
        int start = random.Next(0, 3);
        int idBike = Engine.Prefs.GetInt(PrefKeys.IdBike, 0);
        if (idBike < 0 || idBike >= JogadorOn.Count || start >= LocalPlayer.Count)
        {
            Engine.Log.Warning($"StartGameNewScene: não há jogador para a moto {idBike} ou ponto de partida {start}.");
            return;
        }
        var at = LocalPlayer[start];
        client.Instantiate(JogadorOn[idBike].Name, at.Position, at.Rotation, 0);
    }

    void IMatchmakingCallbacks.OnJoinRoomFailed(RoomFailure failure, string message)
    {
        if (failure == RoomFailure.WrongPassword) Engine.Log.Info("Senha incorreta. Acesso negado.");
        else Engine.Log.Info("Não entrou na sala: " + message);
        if (Aviso is not null) Aviso.Value = message;
    }

    void IMatchmakingCallbacks.OnCreateRoomFailed(RoomFailure failure, string message)
    {
        Engine.Log.Info("Não criou a sala: " + message);
        if (Aviso is not null) Aviso.Value = message;
    }
}
