/*
 * Builds the whole lobby in code: the widgets first, then the components that run it, then the
 * listeners and buttons that call those components by method name. `LobbyManager` holds the
 * connection, create-room and list widgets, `ServidorLobby` the choice of server, and `SalaLobby`
 * the password panel. The last two are built by helpers once the widgets they share with
 * `LobbyManager` exist. Room buttons are not made here; a detached template carrying its own
 * `RoomManager` is handed to `LobbyManager` as the prefab, and the padlock pictures used by the
 * template and the form are drawn pixel by pixel.
 */
using System.Numerics;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;
using DuasRodas.Protocol;

namespace DuasRodas.Game.content.Online;

/// <summary>
/// The lobby "SAGUAO", on the menu side: nickname and connection with the choice of server on the left, the
/// create-room form in the middle, the public and private room lists on the right, and the password panel over them.
/// </summary>
public static class LobbyScene
{
    /// <summary>The maximums the create-room form offers.</summary>
    public static readonly int[] MaxChoices = [2, 4, 8, 16];

    /// <summary>How many services found on the local network the lobby lists at once.</summary>
    public const int FoundShown = 3;

    /// <summary>What <see cref="Build"/> made, for tests.</summary>
    public sealed record Parts(LobbyManager Lobby, SalaLobby Password, ServidorLobby Server, GameObject RoomButtonTemplate);

    /// <summary>
    /// The shared constant keeps this name equal to the one the menu's online button looks for.
    /// </summary>
    public static void Register(SceneList scenes) => scenes.Add(MenuScenes.LobbyName, s => Build(s));

    /// <summary>
    /// The order matters: a widget must exist before the component that holds it, and a component
    /// before the button that calls it.
    /// </summary>
    public static Parts Build(Scene scene)
    {
        // The lobby has nothing but interface to show, so the camera only fills the background
        // with a plain colour.
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent(new Camera { ClearFlags = CameraClearFlags.SolidColor, BackgroundColor = new Color(0.06f, 0.07f, 0.1f) });

        // Three columns share the 1280-pixel width with 16-pixel margins and gaps: 16 to 420, 436
        // to 840 and 856 to 1264. Widening one means moving the others.
        var canvas = UiFactory.Canvas(scene, "Canvas de tudo um pouco");
        var root = canvas.Transform;
        UiFactory.Label(root, "Titulo", "Saguão online", 40f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(8f, 52f);

        // One pair of sprites serves both the form and the room buttons. In both `T2D` arrays
        // index 0 is the shut lock and index 1 the open one, so the order must stay the same in
        // the two places.
        var (closedLock, openLock) = LockSprites();
        var template = RoomButtonTemplate(closedLock, openLock);

        // Left: nickname, connection, where to play.
        var left = UiFactory.Panel(root, "Conexao", UiTheme.Panel, 14f).At(16f, 68f, 404f, 636f);
        var l = left.Transform;
        UiFactory.Label(l, "RotuloApelido", "Seu apelido", 20f, color: MenuUi.Muted).Row(10f, 26f);
        var nick = UiFactory.InputField(l, "NickName", "Digite um apelido", limit: ProtocolInfo.MaxNicknameLength).Row(38f, 48f);
        // A group of its own for the connect button, so that switching off `Conectar` leaves the
        // disconnect button, a child of the panel itself, in view.
        var connect = UiFactory.Group(l, "Conectar");
        connect.Row(94f, 52f);
        var aviso = UiFactory.Label(l, "Aviso", "", 17f, TextAnchor.MiddleCenter, new Color(1f, 0.6f, 0.4f));
        aviso.Row(152f, 48f);

        // Middle: the create-room form, shown once connected.
        var create = UiFactory.Panel(root, "CriarSala", UiTheme.Panel, 14f).At(436f, 68f, 404f, 636f);
        var c = create.Transform;
        UiFactory.Label(c, "TituloCriar", "Criar sala", 28f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(10f, 36f);
        UiFactory.Label(c, "RotuloNome", "Nome da sala (vazio: um número)", 18f, color: MenuUi.Muted).Row(52f, 24f);
        var roomName = UiFactory.InputField(c, "NomeSala", "Nome da sala", limit: ProtocolInfo.MaxRoomNameLength).Row(78f, 48f);
        UiFactory.Label(c, "RotuloMaximo", "Máximo de jogadores", 18f, color: MenuUi.Muted).Row(136f, 24f);
        var passwordRow = UiFactory.Group(c, "LinhaSenha");
        passwordRow.Row(226f, 52f);
        var password = UiFactory.InputField(c, "SenhaNova", "Senha da sala", ContentType.Password, ProtocolInfo.MaxPasswordLength).Row(286f, 48f);
        // Starts with the open lock. It takes the first 44 pixels of the row, and the button that
        // calls `SenhaSala` begins at 56, after a 12-pixel gap.
        var padlock = UiFactory.Picture(passwordRow.Transform, "Cadeado", openLock);
        padlock.At(0f, 4f, 44f, 44f);

        // Right: the room lists.
        var lists = UiFactory.Panel(root, "SalasLobby", UiTheme.Panel, 14f).At(856f, 68f, 408f, 636f);
        var r = lists.Transform;
        // The search field filters both lists by the words typed (an empty search shows every room).
        var search = UiFactory.InputField(r, "BuscarSala", "Buscar sala pelo nome", limit: ProtocolInfo.MaxRoomNameLength).Row(8f, 44f, 10f, 10f);
        UiFactory.Label(r, "TituloPublicas", "Salas públicas", 24f, color: MenuUi.Title, bold: true).Row(58f, 30f);
        var publicList = UiFactory.ScrollList(r, "ListaPublica", out var publicContent);
        publicList.Row(90f, 232f, 10f, 10f);
        UiFactory.Label(r, "TituloPrivadas", "Salas privadas (com senha)", 24f, color: MenuUi.Title, bold: true).Row(330f, 30f);
        var privateList = UiFactory.ScrollList(r, "ListaPrivada", out var privateContent);
        privateList.Row(362f, 264f, 10f, 10f);
        // Each filter sits on the content object that `LobbyManager` also receives as a list's
        // parent, and both hold the same search field, so one typed text serves the two lists.
        publicContent.GameObject.AddComponent(new character.ActivateAndReorderChildren { activationString = search });
        privateContent.GameObject.AddComponent(new character.ActivateAndReorderChildren { activationString = search });
        // An empty one-pixel group with no look of its own; `LobbyManager` and `SalaLobby` are
        // both given this same transform.
        var distribu = UiFactory.Group(root, "Distribu");
        distribu.At(0f, 0f, 1f, 1f);

        var lobbyObject = scene.CreateObject("LobbyManager");
        // Created once the widgets in its initializer are ready, and before the calls below that
        // name it as their target.
        var lobby = lobbyObject.AddComponent(new LobbyManager
        {
            roomButtonPrefab = template,
            roomListContentPublic = publicContent.Transform,
            roomListContentPrivate = privateContent.Transform,
            Distribu = distribu.Transform,
            NickName = nick,
            roomNameInputField = roomName,
            Conectar = connect.GameObject,
            CriarSala = create.GameObject,
            roomPassword = password,
            Cadeado = padlock,
            T2D = [closedLock, openLock],
            Ss = password.GameObject,
            SalasLobby = lists.GameObject,
            Aviso = aviso,
        });
        // These listeners pass on text as it changes, so the manager hears of an edit without
        // waiting for a button press.
        nick.OnValueChanged.AddCall(lobby, nameof(LobbyManager.ApliqueName));
        roomName.OnValueChanged.AddCall(lobby, nameof(LobbyManager.SalveNameSala));
        password.OnValueChanged.AddCall(lobby, nameof(LobbyManager.SaveRoomPassword));
        UiFactory.Button(connect.Transform, "Conectar", lobby, nameof(LobbyManager.Nome)).Accent(MenuUi.Go).At(0f, 0f, 180f, 52f);
        UiFactory.Button(l, "Desconectar", lobby, nameof(LobbyManager.Disconnect)).At(208f, 94f, 180f, 52f);
        // Buttons start at 16, 110, 204 and 298, and the last ends at 382 inside the 404-pixel
        // panel. A fifth choice would start at 392 and run past the edge, so a longer `MaxChoices`
        // needs a new layout.
        for (int i = 0; i < MaxChoices.Length; i++)
        {
            int max = MaxChoices[i];
            string label = max.ToString(System.Globalization.CultureInfo.InvariantCulture);
            UiFactory.Button(c, label, lobby, nameof(LobbyManager.PMax), max, label).At(16f + i * 94f, 164f, 84f, 52f);
        }
        UiFactory.Button(passwordRow.Transform, "Sala com senha", lobby, nameof(LobbyManager.SenhaSala)).At(56f, 0f, 316f, 52f);
        UiFactory.Button(c, "Criar e jogar", lobby, nameof(LobbyManager.CreateRoom)).Accent(MenuUi.Go).Row(350f, 60f);
        UiFactory.Label(c, "Dica", "Toque numa sala da lista para entrar nela.", 17f, TextAnchor.MiddleCenter, MenuUi.Muted).Row(420f, 40f);
        // A child of the canvas root, not of the left panel, though it lies over that panel's
        // bottom edge: the panel ends at 704 and the button spans 664 to 708.
        UiFactory.Button(root, "Voltar ao menu", lobby, nameof(LobbyManager.VoltarMenu)).At(16f, 664f, 220f, 44f);

        var server = BuildServerChoice(l, lobby);
        // Built after the columns and the back button, so it comes last among the root's children
        // and lies over them.
        var panel = BuildPasswordPanel(root, canvas.GameObject, create.GameObject, lists.GameObject, distribu.Transform);
        // Hidden only after it is filled and wired. `LobbyManager` and `SalaLobby` both hold this
        // object, so a change to when it shows has to consider the two.
        create.GameObject.SetActive(false);
        return new Parts(lobby, panel, server, template);
    }

    /// <summary>
    /// Fills the lower part of the left panel and puts `ServidorLobby` on the panel's own object.
    /// The component is made early because the buttons target it; the widgets made after it are
    /// assigned one by one.
    /// </summary>
    private static ServidorLobby BuildServerChoice(Transform l, LobbyManager lobby)
    {
        UiFactory.Label(l, "RotuloServidor", "Onde jogar", 22f, color: MenuUi.Title, bold: true).Row(206f, 28f);
        var estado = UiFactory.Label(l, "Estado", "", 17f, color: MenuUi.Muted);
        estado.Row(236f, 40f);
        var server = l.GameObject.AddComponent(new ServidorLobby
        {
            Lobby = lobby,
            Estado = estado,
            EnderecoAmigos = UiFactory.Label(l, "EnderecoAmigos", "", 17f, color: new Color(0.6f, 0.9f, 0.6f)).Row(328f, 40f),
        });
        UiFactory.Button(l, "Este computador", server, nameof(ServidorLobby.EsteComputador)).At(16f, 280f, 180f, 44f);
        var open = UiFactory.Button(l, "Abrir para a rede local", server, nameof(ServidorLobby.AbrirRedeLocal)).At(204f, 280f, 184f, 44f);
        // Keeps the button's own caption, so the component can change what the button says.
        server.RedeLocalTexto = open.GetComponentInChildren<Text>();
        server.Endereco = UiFactory.InputField(l, "Endereco", "HOST:PORTA").At(16f, 374f, 236f, 44f);
        UiFactory.Button(l, "Usar endereço", server, nameof(ServidorLobby.UsarEndereco)).At(260f, 374f, 128f, 44f);
        UiFactory.Label(l, "RotuloRede", "Na rede local:", 18f, color: MenuUi.Muted).Row(426f, 26f);
        // Takes the same place, 454 from the top, as the first found-server button, so the two are
        // not meant to be seen together; at the start the buttons are the hidden ones.
        server.NenhumEncontrado = UiFactory.Label(l, "NenhumEncontrado", "Nenhum servidor encontrado ainda.", 16f, color: MenuUi.Muted).Row(454f, 26f);
        // Rows start at 454, 502 and 550, and the last ends at 592 in the panel, which is 660 on
        // the canvas, just above the back button at 664. Raising `FoundShown` to 4 would put a row
        // under that button.
        for (int i = 0; i < FoundShown; i++)
        {
            // The argument `i` equals the button's index in `Encontrados`, because the list is
            // filled in this same order; `EscolherEncontrado` can use it to tell which row was
            // pressed.
            var found = UiFactory.Button(l, "", server, nameof(ServidorLobby.EscolherEncontrado), i, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var label = UiFactory.Label(found.Transform, "Text", "", 16f, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(10f, 2f, 10f, 2f);
            found.Row(454f + i * 48f, 42f);
            found.GameObject.SetActive(false);
            server.Encontrados.Add(found);
        }
        return server;
    }

    /// <summary>
    /// Builds the password prompt and returns the component that runs it, which also receives the
    /// create form and the room lists that lie behind the prompt.
    /// </summary>
    private static SalaLobby BuildPasswordPanel(Transform root, GameObject canvas, GameObject create, GameObject lists, Transform distribu)
    {
        var panel = UiFactory.Panel(root, "ColocarSenha", new Color(0.07f, 0.08f, 0.11f, 0.98f), 16f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = UiTheme.Accent;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(520f, 330f), Vector2.Zero);
        var p = panel.Transform;
        UiFactory.Label(p, "Titulo", "Sala com senha", 30f, TextAnchor.MiddleCenter, MenuUi.Title, bold: true).Row(12f, 40f);
        var name = UiFactory.Label(p, "NomeSala", "", 22f, TextAnchor.MiddleCenter).Row(56f, 30f);
        var typed = UiFactory.InputField(p, "Senha", "Digite a senha", ContentType.Password, ProtocolInfo.MaxPasswordLength).Row(96f, 52f, 40f, 40f);
        var message = UiFactory.Label(p, "Mensagem", "", 20f, TextAnchor.MiddleCenter, new Color(1f, 0.5f, 0.4f)).Row(156f, 32f);
        // Goes on the canvas object and not on the panel, so switching the panel off does not
        // switch its own controller off.
        var sala = canvas.AddComponent(new SalaLobby { ColocarSenha = panel.GameObject, CriarSala = create, SalasLobby = lists, Senha = typed, NomeSala = name, Mensagem = message, Distribu = distribu });
        UiFactory.Button(p, "Entrar", sala, nameof(SalaLobby.InfoSala)).Accent(MenuUi.Go).At(40f, 220f, 210f, 60f);
        UiFactory.Button(p, "Cancelar", sala, nameof(SalaLobby.FecharSenha)).At(270f, 220f, 210f, 60f);
        // The panel starts hidden, with its buttons already bound.
        panel.GameObject.SetActive(false);
        return sala;
    }

    /// <summary>The room button: the room's name, players over maximum and the lock; the normal and the full look.</summary>
    private static GameObject RoomButtonTemplate(Sprite closedLock, Sprite openLock)
    {
        // Never added to the scene here, so the template itself is not a row in a list; its height
        // of 56 and width of 370 are what the insets below are measured against.
        var root = new GameObject("Sala") { Layer = Layers.Ui };
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(370f, 56f);
        var t = root.Transform;
        var look = UiFactory.Panel(t, "Sala", MenuUi.Card, 10f);
        // The two backgrounds let clicks through, leaving them to the button stretched over both.
        look.RaycastTarget = false;
        look.RectTransform.Stretch();
        var full = UiFactory.Panel(t, "SalaCheia", new Color(0.35f, 0.1f, 0.1f, 0.95f), 10f);
        full.RaycastTarget = false;
        full.RectTransform.Stretch();
        UiFactory.Label(full.Transform, "Cheia", "CHEIA", 16f, TextAnchor.MiddleCenter, new Color(1f, 0.6f, 0.5f), bold: true).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 24f), new Vector2(40f, 0f));
        full.GameObject.SetActive(false);
        // Made without a target, because `RoomManager` needs the button in its initializer and the
        // button needs the manager; `Bind` closes the circle at the end.
        var button = UiFactory.Button(t, "Butto", "");
        // Almost transparent, so whichever background is active shows through the button. A
        // graphic that is missing or not an `Image` is left as it is.
        if (button.TargetGraphic is Image bg) bg.Color = new Color(1f, 1f, 1f, 0.04f);
        button.RectTransform.Stretch();
        var padlock = UiFactory.Picture(t, "Cadeado", openLock);
        padlock.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36f, 36f), new Vector2(28f, 0f));
        var name = UiFactory.Label(t, "NomeSala", "", 22f, TextAnchor.MiddleLeft, bold: true);
        // Insets of 54 and 96 leave the name the span from 54 to 274 of the 370 pixels, clear of
        // the lock on the left; the player count takes 270 to 356.
        name.RectTransform.Stretch(54f, 4f, 96f, 4f);
        var count = UiFactory.Label(t, "Jogadores", "", 22f, TextAnchor.MiddleRight, MenuUi.Title);
        count.RectTransform.Stretch(270f, 4f, 14f, 4f);
        var manager = root.AddComponent(new RoomManager
        {
            roomNameText = name,
            playerCountText = count,
            Sala = look.GameObject,
            SalaCheia = full.GameObject,
            roomButton = button,
            Cadeado = padlock,
            T2D = [closedLock, openLock],
        });
        button.Bind(manager, nameof(RoomManager.Butto));
        return root;
    }

    /// <summary>A padlock drawn in white (the lock looks tint it): shut, and with its shackle open.</summary>
    private static (Sprite Closed, Sprite Open) LockSprites() => (Sprite.Create(Padlock(shut: true)), Sprite.Create(Padlock(shut: false)));

    /// <summary>
    /// Decides each of the 32 × 32 pixels by testing it against three shapes, the body, the arch
    /// and its legs; a pixel in none of them stays transparent.
    /// </summary>
    private static Texture2D Padlock(bool shut)
    {
        const int n = 32;
        var tex = new Texture2D(n, n, shut ? "cadeado fechado" : "cadeado aberto");
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // The body in the lower half; the shackle an arch above it, lifted and to one side when open.
                bool body = x >= 5 && x <= 26 && y >= 2 && y <= 16;
                // Centre of the arch. Opening moves it 4 pixels sideways and 4 up, and its highest
                // row is then 21 + 8 = 29, still inside the texture.
                int sx = shut ? 16 : 20, sy = shut ? 17 : 21;
                float d = MathF.Sqrt((x - sx) * (x - sx) + (y - sy) * (y - sy));
                // A half ring, 5.5 to 8.5 pixels from the centre. For the shut lock, (16, 24) is 7
                // away and is drawn, while (16, 20) is 3 away and leaves the hole.
                bool arch = y >= sy && d >= 5.5f && d <= 8.5f;
                // Joins the arch to the body with legs 7 pixels either side of the centre. When
                // open, the left leg (x 12 to 14) starts only at y 19, leaving rows 17 and 18
                // empty above the body, which ends at 16; the right leg (x 26 to 28) starts at 15
                // and still touches it.
                bool leg = y >= 15 && y < sy && (System.Math.Abs(x - (sx - 7)) <= 1.5f && (shut || y >= 19) || System.Math.Abs(x - (sx + 7)) <= 1.5f);
                tex.SetPixel(x, y, body || arch || leg ? Color.White : Color.Clear);
            }
        }
        // Called once, after the loops have set the pixels, since the texture takes them up here.
        tex.Apply();
        return tex;
    }
}
