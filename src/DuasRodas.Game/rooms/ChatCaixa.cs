using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The chat area of the online map: Enter opens the typing row (and sends what was typed), Esc closes it; the lines of
/// every player stack newest at the bottom, and a notice says when a player enters or leaves the room.
/// </summary>
public sealed class ChatCaixa : Behaviour, IInRoomCallbacks
{
    /// <summary>The typing row, shown while the chat is open.</summary>
    public GameObject Entrada = null!;
    public InputField Campo = null!;

    /// <summary>Where every chat line goes (the local player's chat area).</summary>
    public Transform Linhas = null!;

    /// <summary>A notice line, copied under <see cref="Linhas"/>.</summary>
    public GameObject Aviso = null!;

    /// <summary>Lines shown at once, newest at the bottom.</summary>
    public int Visiveis = 8;

    public float AlturaLinha = 26f;

    private readonly List<GameObject> _avisos = [];
    private IRoomClient? _client;

    /// <summary>True while the typing row shows.</summary>
    public bool Aberto => Entrada.ActiveSelf;

    protected override void Start()
    {
        Entrada.SetActive(false);
        if (Engine.Services.Find<IRoomClient>() is { } client)
        {
            _client = client;
            client.AddCallbackTarget(this);
        }
    }

    protected override void OnDestroy() => _client?.RemoveCallbackTarget(this);

    public void Abrir()
    {
        Entrada.SetActive(true);
        Engine.EventSystem.Focus(Campo);
    }

    public void Fechar()
    {
        Engine.EventSystem.Focus(null);
        Entrada.SetActive(false);
    }

    /// <summary>Sends the typed line through the local player's chat and closes the row.</summary>
    public void Enviar()
    {
        if (Scene!.Find(Chat.LocalName)?.GetComponent<Chat>() is { } local)
        {
            local.messageInput = Campo;
            local.SendMenssage();
        }
        Campo.SetText("");
        Fechar();
    }

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Enter)) return;
        if (Aberto) Enviar();
        else Abrir();
    }

    protected override void LateUpdate()
    {
        // Closed here, after every other Update: the pause menu, which Esc also opens, asks whether the chat was open.
        if (Aberto && Engine.Input.GetKeyDown(Key.Escape))
        {
            Campo.SetText("");
            Fechar();
            _escFechou = Engine.Time.FrameCount;
        }
        while (_avisos.Count > Chat.MaxLines)
        {
            Engine.Destroy(_avisos[0]);
            _avisos.RemoveAt(0);
        }
        Arrumar();
    }

    private int _escFechou = -1;

    /// <summary>True in the frame Esc closed the chat (the pause menu leaves that press alone).</summary>
    public bool FechouAgora => Aberto || _escFechou == Engine.Time.FrameCount;

    private void Arrumar()
    {
        int shown = 0;
        var children = Linhas.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var line = children[i];
            if (line.GameObject.IsDestroyed || line.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            bool visible = shown < Visiveis;
            if (line.GameObject.GetComponent<Text>() is { } text) text.Enabled = visible;
            if (!visible) continue;
            rt.TopRow((Visiveis - 1 - shown) * AlturaLinha + 4f, AlturaLinha, 8f, 8f);
            shown++;
        }
    }

    private void Avisar(string texto)
    {
        var line = Scene!.Instantiate(Aviso, Vector3.Zero, Quaternion.Identity, Linhas);
        if (line.GetComponent<Message>() is { } message) message.MyMessage.Value = texto;
        _avisos.Add(line);
    }

    void IInRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => Avisar($"{player.NickName} entrou na sala.");

    void IInRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => Avisar($"{player.NickName} saiu da sala.");

    void IInRoomCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed)
    {
    }
}
