using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>
/// One listed room's button: its name, players over maximum, the full look, and the lock of a private room. A press
/// saves the room to join; on a private room it first opens the password panel.
/// </summary>
/// <remarks>
/// A room-list update marks this button private only when the update's entry for this very room carries a password;
/// another room's password never turns a public room's button into one that asks for a password.
/// </remarks>
public class RoomManager : Behaviour, IConnectionCallbacks, ILobbyCallbacks
{
    public Text roomNameText = null!;
    public Text playerCountText = null!;
    public int PlayerOn;
    public int PlayerOnMax;
    public GameObject Sala = null!;
    public GameObject SalaCheia = null!;
    public Button roomButton = null!;
    public Image? Cadeado;
    public Sprite?[] T2D = [];
    public bool Senha;
    [NonCopied]
    public SalaLobby? SalaLobby;

    private IRoomClient? Client => Engine.Services.Find<IRoomClient>();

    protected override void OnEnable() => Client?.AddCallbackTarget(this);

    protected override void OnDisable() => Client?.RemoveCallbackTarget(this);

    protected override void Start()
    {
        if (Cadeado is null) return;
        int look = Senha ? 0 : 1;
        if (look < T2D.Length) Cadeado.Sprite = T2D[look];
        Cadeado.Color = Senha ? LobbyManager.LockClosed : LobbyManager.LockOpen;
    }

    protected override void FixedUpdate()
    {
        if (PlayerOn == 0)
        {
            Engine.Destroy(GameObject);
            return;
        }
        if (PlayerOn == PlayerOnMax && !SalaCheia.ActiveSelf)
        {
            Sala.SetActive(false);
            SalaCheia.SetActive(true);
            roomButton.Interactable = false;
        }
        else if (!Sala.ActiveSelf && PlayerOn < PlayerOnMax)
        {
            Sala.SetActive(true);
            SalaCheia.SetActive(false);
            roomButton.Interactable = true;
        }
    }

    public void Butto()
    {
        if (Senha && Scene?.Find("Canvas de tudo um pouco")?.GetComponent<SalaLobby>() is { } panel)
        {
            SalaLobby = panel;
            panel.ColocarSenha.SetActive(true);
            panel.MostrarSala(roomNameText.Value);
        }
        Engine.Prefs.SetInt(LobbyKeys.Creat, 0);
        Engine.Prefs.SetString(LobbyKeys.ClickNameSalaEnter, GameObject.Name);
        Engine.Log.Info(Engine.Prefs.GetString(LobbyKeys.ClickNameSalaEnter));
    }

    private void CheckRoomProperties(RoomListItem room)
    {
        if (room.HasPassword) Senha = true;
        else Engine.Log.Info("A sala não tem senha.");
    }

    void ILobbyCallbacks.OnRoomListUpdate(IReadOnlyList<RoomListItem> rooms)
    {
        foreach (var room in rooms)
            if (room.Name == GameObject.Name) CheckRoomProperties(room);
    }

    void IConnectionCallbacks.OnDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.ClientRequest) Engine.Destroy(GameObject);
    }
}
