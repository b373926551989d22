/*
 * Drives the lobby from UI handlers and room-client callbacks, leaving the actual creating or
 * joining of a room to the online map. The form handlers write name, size and protection to the
 * preferences as they change, so loading the map needs only what is already stored. `Nome` begins
 * a connection; its outcome arrives later in `OnConnectedToMaster`, which opens the create control
 * and joins the lobby, or in `OnDisconnected`, which restores the connect control. Room-list
 * updates then create or refresh one button per room name.
 */
using System.Globalization;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The lobby screen: the nickname, the connection, the create-room form and the public and private room lists. The
/// lobby never stays in a room: what the online map needs goes through the preferences store and the password
/// hand-over.
/// </summary>
/// <remarks>
/// A connection that fails or drops shows why on <see cref="Aviso"/> and the connect control comes back, so an
/// unreachable server leaves the lobby usable.
/// </remarks>
public class LobbyManager : Behaviour, IConnectionCallbacks, ILobbyCallbacks
{
    /// <summary>
    /// Must carry a `RoomManager`: each new room button is filled through it without a null check.
    /// </summary>
    public GameObject roomButtonPrefab = null!;
    public Transform roomListContentPublic = null!;
    public Transform roomListContentPrivate = null!;
    /// <summary>
    /// Parent under which room buttons are made before they move to the public or private list; it
    /// is also searched for existing ones.
    /// </summary>
    public Transform Distribu = null!;
    [NonCopied]
    public Dictionary<string, RoomListItem> cachedRoomList = new(StringComparer.Ordinal);
    public InputField NickName = null!;
    public InputField roomNameInputField = null!;
    public GameObject Conectar = null!;
    public GameObject CriarSala = null!;
    public int Maximo;
    public bool Senha;
    public InputField roomPassword = null!;
    public Image? Cadeado;
    /// <summary>
    /// Lock pictures by state: index 0 closed, index 1 open.
    /// </summary>
    public Sprite?[] T2D = [];
    /// <summary>
    /// Active exactly when `Senha` is on, as set in `Start` and at each toggle.
    /// </summary>
    public GameObject? Ss;
    public GameObject SalasLobby = null!;

    /// <summary>Where the lobby says why a connection failed or ended; optional.</summary>
    public Text? Aviso;

    public static readonly Color LockClosed = new(0.886f, 0.016f, 0f, 0.306f);
    public static readonly Color LockOpen = new(0f, 0.89f, 0.3f, 0.31f);

    /// <summary>
    /// Looked up again at each use, so a client registered after this screen woke is still found;
    /// null while there is none.
    /// </summary>
    private IRoomClient? Client => Engine.Services.Find<IRoomClient>();

    // Whether the connection being made reached the service: a connection that never did failed, whatever the
    // transport says of the refusal.
    private bool _reached;

    protected override void OnEnable() => Client?.AddCallbackTarget(this);

    protected override void OnDisable() => Client?.RemoveCallbackTarget(this);

    protected override void Start()
    {
        // A random name is stored up front, so a room created without touching the name field
        // still has one.
        Engine.Prefs.SetString(LobbyKeys.SalveNameSala, RandomRoomName());
        if (Engine.Prefs.HasKey(LobbyKeys.NickName)) NickName.SetTextWithoutNotify(Engine.Prefs.GetString(LobbyKeys.NickName));
        if (Client is { IsConnected: true } client) client.Disconnect();
        SetLock(Senha);
        Ss?.SetActive(Senha);
    }

    public void SalveNameSala()
    {
        Engine.Prefs.SetString(LobbyKeys.SalveNameSala, roomNameInputField.Value);
        Engine.Log.Info("CriouNomeSala!");
        // Runs after the typed name is stored, because a blank one is then overwritten with a
        // random name; the reverse order would leave the blank in the preferences.
        VerificarSeTextoExiste(roomNameInputField);
    }

    private void VerificarSeTextoExiste(InputField field)
    {
        if (string.IsNullOrWhiteSpace(field.Value)) Engine.Prefs.SetString(LobbyKeys.SalveNameSala, RandomRoomName());
    }

    public void SaveRoomPassword()
    {
        // The password goes through an engine service, while the preferences hold only the flag
        // that the room is protected.
        SenhasSala.Of(Engine).NovaSala = roomPassword.Value;
        if (!Senha) Engine.Prefs.SetInt(LobbyKeys.SenhaON, 0);
    }

    public void SenhaSala()
    {
        Senha = !Senha;
        Engine.Prefs.SetInt(LobbyKeys.SenhaON, Senha ? 1 : 0);
        SetLock(Senha);
        Ss?.SetActive(Senha);
    }

    public void Quit() => Engine.Quit();

    public void PMax(int Max)
    {
        Maximo = Max;
        Engine.Prefs.SetInt(LobbyKeys.Maximo, Max);
    }

    /// <summary>
    /// Starts a connection under the typed nickname. If one is already up or under way it is only
    /// closed, and the connect control hidden here returns through the `ClientRequest` branch of
    /// `OnDisconnected`.
    /// </summary>
    public void Nome()
    {
        if (Client is not { } client) return;
        client.NickName = NickName.Value;
        Conectar.SetActive(false);
        if (Aviso is not null) Aviso.Value = "";
        if (client.IsConnected || client.State == RoomClientState.Connecting)
        {
            client.Disconnect();
            return;
        }
        // `OnEnable` registers only when a client exists at that moment; this covers one that
        // appeared later.
        client.AddCallbackTarget(this);
        _reached = false;
        if (client.Connect()) return;
        // Nothing to wait for: the address cannot be used at all.
        Conectar.SetActive(true);
        if (Aviso is not null) Aviso.Value = DisconnectCauseText.Of(DisconnectCause.ServerUnreachable, ServerLabel(client));
    }

    public void ApliqueName() => Engine.Prefs.SetString(LobbyKeys.NickName, NickName.Value);

    public void Disconnect()
    {
        if (Client is not { IsConnected: true } client) return;
        client.Disconnect();
        Conectar.SetActive(true);
        CriarSala.SetActive(false);
        ClearRoomLists(SalasLobby, Distribu);
    }

    /// <summary>
    /// Creates nothing itself: it marks the intent as 1 in the preferences and loads the map.
    /// </summary>
    public void CreateRoom()
    {
        Engine.Prefs.SetInt(LobbyKeys.Creat, 1);
        if (!Senha) Engine.Prefs.SetInt(LobbyKeys.SenhaON, 0);
        Engine.LoadScene(LobbyKeys.OnlineMap);
    }

    /// <summary>Back to the menu scene; the lobby leaves the service first.</summary>
    public void VoltarMenu()
    {
        Client?.Disconnect();
        Engine.LoadScene("MENU GAMER");
    }

    public void AddLoading() => Engine.LoadScene(LobbyKeys.OnlineMap);

    void IConnectionCallbacks.OnConnectedToMaster()
    {
        if (Client is not { } client) return;
        if (client.IsConnected)
        {
            _reached = true;
            Engine.Log.Info("Conectado ao servidor Quorvel!");
            Engine.Log.Info(client.NickName);
            if (client.Settings.UsesEmbeddedServer && Engine.Services.Find<ILocalRoomHost>() is { } host)
                Engine.Log.Info($"Servidor deste computador em {host.Address}, " + (host.RunsHere ? "aberto por esta cópia do jogo." : "de outra cópia do jogo."));
            CriarSala.SetActive(true);
        }
        client.JoinLobby();
    }

    void IConnectionCallbacks.OnDisconnected(DisconnectCause cause)
    {
        // A close the player asked for restores the control without writing a notice.
        if (cause == DisconnectCause.ClientRequest)
        {
            Conectar.SetActive(true);
            return;
        }
        Conectar.SetActive(true);
        CriarSala.SetActive(false);
        // Before the service was reached, a cause such as `ServerUnreachable` is shown as
        // `ConnectFailed`; the three listed refusals keep their own text because they tell the
        // player more. `_reached` is cleared only after this test has read it.
        if (!_reached && cause is not (DisconnectCause.ServerFull or DisconnectCause.InvalidAppId or DisconnectCause.IncompatibleVersion))
            cause = DisconnectCause.ConnectFailed;
        _reached = false;
        string why = DisconnectCauseText.Of(cause, Client is { } client ? ServerLabel(client) : "");
        if (Aviso is not null) Aviso.Value = why;
        Engine.Log.Info("Conexão encerrada: " + why);
    }

    void ILobbyCallbacks.OnRoomListUpdate(IReadOnlyList<RoomListItem> rooms)
    {
        Engine.Log.Info("Intrigante");
        cachedRoomList = new Dictionary<string, RoomListItem>(StringComparer.Ordinal);
        // Keyed by exact, case-sensitive name; if a name came twice, the later entry would win.
        foreach (var room in rooms) cachedRoomList[room.Name] = room;
        foreach (var (name, room) in cachedRoomList)
        {
            var target = room.HasPassword ? roomListContentPrivate : roomListContentPublic;
            var existing = Distribu.Find(name) ?? roomListContentPrivate.Find(name) ?? roomListContentPublic.Find(name);
            if (existing?.GameObject.GetComponent<RoomManager>() is { } button)
            {
                Fill(button, room);
                if (room.HasPassword) button.Senha = true;
                continue;
            }
            var copy = Engine.Instantiate(roomButtonPrefab, parent: Distribu);
            // The object's name is the key the searches above use at the next update; without it
            // every update would add another button for the same room.
            copy.Name = name;
            var made = copy.GetComponent<RoomManager>()!;
            Fill(made, room);
            // Wired only when the button is made, so refreshing it never stacks a second click
            // call. Protected rooms get the `Senha` mark instead of a direct load.
            if (room.HasPassword) made.Senha = true;
            else made.roomButton.OnClick.AddCall(this, nameof(AddLoading));
            copy.Transform.SetParent(target, false);
        }
    }

    /// <summary>
    /// Removes every room button of the lists (and any still under <paramref name="distribu"/>), leaving the lists
    /// themselves in place.
    /// </summary>
    internal static void ClearRoomLists(GameObject area, Transform? distribu)
    {
        // Being static, it takes the engine from the area's scene. Inactive objects are included
        // so that hidden lists are emptied too.
        var engine = area.Scene!.Engine;
        foreach (var button in area.GetComponentsInChildren<RoomManager>(includeInactive: true)) engine.Destroy(button.GameObject);
        if (distribu is not null)
            foreach (var button in distribu.GameObject.GetComponentsInChildren<RoomManager>(includeInactive: true)) engine.Destroy(button.GameObject);
    }

    private static void Fill(RoomManager button, RoomListItem room)
    {
        button.roomNameText.Value = room.Name;
        button.playerCountText.Value = string.Create(CultureInfo.InvariantCulture, $"{room.PlayerCount}/{room.MaxPlayers}");
        button.PlayerOn = room.PlayerCount;
        button.PlayerOnMax = room.MaxPlayers;
    }

    private void SetLock(bool closed)
    {
        if (Cadeado is null) return;
        int look = closed ? 0 : 1;
        // With too few pictures the sprite stays as it was, and the colour alone shows the state.
        if (look < T2D.Length) Cadeado.Sprite = T2D[look];
        Cadeado.Color = closed ? LockClosed : LockOpen;
    }

    private string RandomRoomName()
    {
        var random = Engine.Services.Find<Random>() ?? Random.Shared;
        // The upper bound is exclusive and nothing is padded: results run from "0" to "9999998". A
        // `Random` registered in the services takes precedence over the shared one.
        return random.Next(0, 9_999_999).ToString(CultureInfo.InvariantCulture);
    }

    private static string ServerLabel(IRoomClient client) =>
        client.Settings.UsesEmbeddedServer ? "deste computador" : client.Settings.ServerAddress;
}
