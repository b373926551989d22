/*
 * Drives the lobby scene as a player would, by setting fields, pressing buttons and calling the
 * form's handlers, and checks what it shows, logs and saves. MakeRoom and Join put other sides
 * into rooms straight through their clients, while ConnectedLobby brings up the lobby under test
 * through its own connect form. Each test then steps the shared LobbyRig until the service's
 * answers have reached the screen. Choices travel from the lobby to the online map through the
 * preferences under LobbyKeys, and passwords through SenhasSala.
 */
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>The lobby's room list, its buttons, the create-room form and the keys it saves.</summary>
public class LobbyTests
{
    /// <summary>
    /// The two steps after connecting give the client time to reach the service, since the create
    /// request must be accepted at once. The owner stays in the room, so it counts as the first
    /// player: a new room for 3 shows "1/3". A null password makes the room public.
    /// </summary>
    internal static void MakeRoom(LobbyRig rig, LobbyRig.Side owner, string name, int max, string? password = null)
    {
        owner.Connect();
        rig.Step(2);
        Assert.True(owner.Client.CreateRoom(name, new RoomOptions { MaxPlayers = max, Password = password }));
        rig.StepUntil(() => owner.Client.InRoom, $"{owner.Name} in {name}");
    }

    /// <summary>
    /// Enters directly through the client, without the lobby's panels, so a test can change a
    /// room's player count from outside the lobby it is watching.
    /// </summary>
    internal static void Join(LobbyRig rig, LobbyRig.Side who, string name, string? password = null)
    {
        who.Connect();
        rig.Step(2);
        Assert.True(who.Client.JoinRoom(name, password));
        rig.StepUntil(() => who.Client.InRoom, $"{who.Name} in {name}");
    }

    /// <summary>
    /// Goes through the real form: the nickname is typed, Nome starts the connection, and the
    /// create-room form appearing marks its success. The side is returned still outside any room,
    /// with its list ready to fill.
    /// </summary>
    internal static LobbyRig.Side ConnectedLobby(LobbyRig rig, string name = "saguao")
    {
        var lobby = rig.Add(name);
        lobby.OpenLobby();
        lobby.Lobby.NickName.SetText("Caio");
        lobby.Lobby.Nome();
        rig.StepUntil(() => lobby.Lobby.CriarSala.ActiveSelf, "the create-room form once connected");
        Assert.False(lobby.Lobby.Conectar.ActiveSelf);
        Assert.Contains("Conectado ao servidor Quorvel!", lobby.Lines);
        return lobby;
    }

    [Fact]
    public void Buttons_show_players_over_maximum_the_lock_of_private_rooms_the_full_look_and_go_when_a_room_closes()
    {
        using var rig = new LobbyRig();
        var a = rig.Add("a");
        MakeRoom(rig, a, "Publica", 3);
        // A maximum of 2 means that the owner and one more player fill this room, which the full
        // look further down relies on.
        MakeRoom(rig, rig.Add("b"), "Privada", 2, "x");
        var lobby = ConnectedLobby(rig);
        rig.StepUntil(() => lobby.Button("Publica") is not null && lobby.Button("Privada") is not null, "both rooms listed");
        rig.Step(2);

        var open = lobby.Button("Publica")!;
        var locked = lobby.Button("Privada")!;
        // Public and private rooms hang under different lists, so the parent tells how the lobby
        // sorted each button.
        Assert.Same(lobby.Lobby.roomListContentPublic, open.Transform.Parent);
        Assert.Same(lobby.Lobby.roomListContentPrivate, locked.Transform.Parent);
        Assert.Equal(("Publica", "1/3"), (open.roomNameText.Value, open.playerCountText.Value));
        Assert.Equal(("Privada", "1/2"), (locked.roomNameText.Value, locked.playerCountText.Value));
        Assert.True(locked.Senha);
        Assert.Equal(LobbyManager.LockClosed, locked.Cadeado!.Color);
        Assert.Equal(LobbyManager.LockOpen, open.Cadeado!.Color);
        // A private room's button only opens the password panel; a public room's also loads the map.
        Assert.DoesNotContain(locked.roomButton.OnClick.Calls, c => c.Operation == nameof(LobbyManager.AddLoading));
        Assert.Contains(open.roomButton.OnClick.Calls, c => c.Operation == nameof(LobbyManager.AddLoading));
        // Another room's password never makes a public room's button ask for one.
        Assert.False(open.Senha, "a private room in the same update must not mark the public room");

        // Full: the full look and no press; below the maximum again: the room look and the press back.
        var c = rig.Add("c");
        // The second player takes the room from 1/2 to 2/2, and leaving again brings it back. The
        // same button object is watched throughout, so the change has to happen in place.
        Join(rig, c, "Privada", "x");
        rig.StepUntil(() => locked.playerCountText.Value == "2/2" && locked.SalaCheia.ActiveSelf, "the full look at 2/2");
        Assert.False(locked.Sala.ActiveSelf);
        Assert.False(locked.roomButton.Interactable);
        c.Client.LeaveRoom();
        rig.StepUntil(() => locked.playerCountText.Value == "1/2" && locked.Sala.ActiveSelf, "the room look back at 1/2");
        Assert.False(locked.SalaCheia.ActiveSelf);
        Assert.True(locked.roomButton.Interactable);

        // The last player leaves: the room is reported with no one and its button goes at the next physics step.
        a.Client.LeaveRoom();
        rig.StepUntil(() => open.GameObject.IsDestroyed, "the closed room's button removed");
        // Only the emptied room loses its button; the private one still holds its owner.
        Assert.False(locked.GameObject.IsDestroyed);

        // Disconnecting on purpose clears the lists and brings the connect control back.
        lobby.Lobby.Disconnect();
        rig.Step(2);
        Assert.True(locked.GameObject.IsDestroyed);
        Assert.True(lobby.Lobby.Conectar.ActiveSelf);
        Assert.False(lobby.Lobby.CriarSala.ActiveSelf);
        Assert.NotNull(lobby.Lobby.roomListContentPrivate.GameObject);
        Assert.False(lobby.Lobby.roomListContentPrivate.GameObject.IsDestroyed, "the lists themselves stay");
    }

    [Fact]
    public void The_search_field_shows_only_the_rooms_whose_names_hold_a_typed_word_ordered_by_where_it_falls()
    {
        using var rig = new LobbyRig();
        // Created in the opposite order to the one expected after the search, so creation order
        // alone cannot satisfy the check.
        MakeRoom(rig, rig.Add("a"), "Zona Sul", 3);
        MakeRoom(rig, rig.Add("b"), "Sul Norte", 3);
        MakeRoom(rig, rig.Add("c"), "Praia", 3);
        var lobby = ConnectedLobby(rig);
        rig.StepUntil(() => lobby.Button("Zona Sul") is not null && lobby.Button("Sul Norte") is not null && lobby.Button("Praia") is not null, "the rooms listed");
        rig.Step(2);
        // The field is found by its object name in the scene, and setting its text stands for
        // typing.
        var search = lobby.Engine.ActiveScene.Find("BuscarSala")!.GetComponent<Platform.Ui.InputField>()!;
        Assert.All(new[] { "Zona Sul", "Sul Norte", "Praia" }, n => Assert.True(lobby.Button(n)!.GameObject.ActiveSelf, $"{n} shows with no search"));

        search.SetText("Sul");
        rig.Step(2);
        Assert.False(lobby.Button("Praia")!.GameObject.ActiveSelf, "a room without the word is hidden");
        var first = lobby.Button("Sul Norte")!.Transform;
        var second = lobby.Button("Zona Sul")!.Transform;
        Assert.True(first.GameObject.ActiveSelf && second.GameObject.ActiveSelf);
        // "Sul" falls at index 0 in "Sul Norte" and at index 5 in "Zona Sul", so the first must
        // have the lower sibling index although it was made later.
        Assert.True(first.GetSiblingIndex() < second.GetSiblingIndex(), "the word at the start comes before the word further in");

        search.SetText("");
        rig.Step(2);
        Assert.True(lobby.Button("Praia")!.GameObject.ActiveSelf, "clearing the search shows every room again");
    }

    [Fact]
    public void Pressing_a_public_room_saves_the_join_and_the_online_map_enters_it()
    {
        using var rig = new LobbyRig();
        MakeRoom(rig, rig.Add("a"), "Praça", 4);
        var lobby = ConnectedLobby(rig);
        rig.StepUntil(() => lobby.Button("Praça") is not null, "the room listed");
        rig.Step(2);
        // The press saves its keys before returning, so they are checked without a step. Creat is
        // 0 for joining and 1 for creating; reading it with a default of -1 tells a saved 0 from a
        // missing key.
        lobby.Button("Praça")!.roomButton.OnClick.Invoke();
        Assert.Equal(0, lobby.Engine.Prefs.GetInt(LobbyKeys.Creat, -1));
        Assert.Equal("Praça", lobby.Engine.Prefs.GetString(LobbyKeys.ClickNameSalaEnter));
        Assert.False(lobby.Panel.ColocarSenha.ActiveSelf, "a public room asks for no password");
        // The press itself does not join. The online map is loaded and enters the room named in
        // the preferences, so both the scene and the room are awaited.
        rig.StepUntil(() => lobby.Client.InRoom && lobby.Engine.ActiveScene.BuildIndex == LobbyKeys.OnlineMap, "in the room, in the online map");
        // The room's owner and the lobby's player make two.
        Assert.Equal(2, lobby.Client.CurrentRoom!.PlayerCount);
        Assert.Contains("Entrou na sala com sucesso (sem senha).", lobby.Lines);
    }

    [Fact]
    public void The_create_form_saves_its_keys_and_keeps_the_new_rooms_password_in_memory_only()
    {
        using var rig = new LobbyRig();
        var side = rig.Add("a");
        side.OpenLobby();
        var lobby = side.Lobby;
        var prefs = side.Engine.Prefs;
        rig.Step(2);
        // With nothing typed the form already holds a room name, a number of one to seven digits.
        Assert.Matches("^[0-9]{1,7}$", prefs.GetString(LobbyKeys.SalveNameSala));

        // A name made only of spaces counts as blank and is replaced by a generated number, so the
        // saved key never holds the spaces.
        lobby.roomNameInputField.SetText("   ");
        Assert.Matches("^[0-9]{1,7}$", prefs.GetString(LobbyKeys.SalveNameSala));
        Assert.Contains("CriouNomeSala!", side.Lines);
        lobby.roomNameInputField.SetText("Rolê");
        Assert.Equal("Rolê", prefs.GetString(LobbyKeys.SalveNameSala));

        Assert.False(lobby.Ss!.ActiveSelf);
        // SenhaSala is a toggle: this call switches the password on, and the second one below
        // switches it off. The saved key, the field's visibility, the lock's colour and its sprite
        // must change together, with sprite 0 for closed and 1 for open.
        lobby.SenhaSala();
        Assert.Equal((1, true, LobbyManager.LockClosed), (prefs.GetInt(LobbyKeys.SenhaON), lobby.Ss.ActiveSelf, lobby.Cadeado!.Color));
        Assert.Same(lobby.T2D[0], lobby.Cadeado.Sprite);
        lobby.roomPassword.SetText("abc123");
        Assert.Equal("abc123", SenhasSala.Of(side.Engine).NovaSala);
        // Every saved value is searched, not just one key, so the password cannot slip into the
        // preferences under another name.
        Assert.DoesNotContain(prefs.Values.Values, v => v.String == "abc123");
        lobby.SenhaSala();
        Assert.Equal((0, false, LobbyManager.LockOpen), (prefs.GetInt(LobbyKeys.SenhaON), lobby.Ss.ActiveSelf, lobby.Cadeado.Color));
        Assert.Same(lobby.T2D[1], lobby.Cadeado.Sprite);

        lobby.PMax(8);
        Assert.Equal(8, prefs.GetInt(LobbyKeys.Maximo));
        lobby.CreateRoom();
        Assert.Equal(1, prefs.GetInt(LobbyKeys.Creat));
    }

    [Fact]
    public void The_nickname_is_kept_between_runs()
    {
        // The test owns this folder and passes it to both runs, so neither rig deletes it and the
        // finally block does.
        string data = Path.Combine(Path.GetTempPath(), "duasrodas-nick-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var rig = new LobbyRig())
            {
                var first = rig.Add("a", data);
                first.OpenLobby();
                first.Lobby.NickName.SetText("Zé");
                rig.Step(2);
            }
            // The first rig is fully disposed by now, so the name can come back only from the data
            // folder.
            using (var rig = new LobbyRig())
            {
                var again = rig.Add("a", data);
                again.OpenLobby();
                rig.Step();
                Assert.Equal("Zé", again.Lobby.NickName.Value);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_password_panel_is_answered_by_the_service_and_the_lobby_never_stays_in_the_room()
    {
        using var rig = new LobbyRig();
        MakeRoom(rig, rig.Add("a"), "Cofre", 4, "Chave");
        var lobby = ConnectedLobby(rig);
        rig.StepUntil(() => lobby.Button("Cofre") is not null, "the room listed");
        rig.Step(2);
        // For a private room the press opens the password panel and names the room in it; no join
        // is tried until InfoSala is called.
        lobby.Button("Cofre")!.roomButton.OnClick.Invoke();
        var panel = lobby.Panel;
        Assert.True(panel.ColocarSenha.ActiveSelf);
        Assert.Equal("Cofre", panel.NomeSala!.Value);

        // The right letters in another case are another password.
        panel.Senha.SetText("chave");
        // InfoSala sends the typed password to the service, so the refusal arrives some steps
        // later. The refusal is shown in the panel as well as logged, and the panel can be used
        // again at once.
        panel.InfoSala();
        rig.StepUntil(() => lobby.Count("Senha incorreta. Acesso negado.") == 1, "the wrong-password line");
        Assert.Equal("Senha incorreta.", panel.Mensagem!.Value);
        Assert.False(lobby.Client.InRoom);

        panel.Senha.SetText("Chave");
        panel.InfoSala();
        rig.StepUntil(() => lobby.Lines.Contains("Entrou na sala com sucesso!"), "the accepted join");
        // The accepted password is kept in memory because the online map has to join a second time
        // with it.
        Assert.Equal("Chave", SenhasSala.Of(lobby.Engine).Digitada);
        // The lobby's join only tests the password, so it leaves the room again before the map is
        // loaded.
        rig.StepUntil(() => !lobby.Client.InRoom, "the lobby out of the room again");
        // StepUntil stops at the first frame out of the room, well inside the 1.3 s delay, which
        // is 65 frames of 20 ms. The 300 frames allowed below leave ample time for the map and the
        // second join.
        Assert.NotEqual(LobbyKeys.OnlineMap, lobby.Engine.ActiveScene.BuildIndex);
        // 1.3 s later the online map loads and joins for good with the typed password.
        rig.StepUntil(() => lobby.Engine.ActiveScene.BuildIndex == LobbyKeys.OnlineMap && lobby.Client.InRoom, "in the room from the online map", 300);
    }
}
