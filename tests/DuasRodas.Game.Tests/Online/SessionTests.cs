/*
 * Tests StartGameNewScene, the session of the online map, with one or two game sides on a shared
 * LobbyRig. Create or JoinChoice first writes the choices that the lobby would leave behind;
 * EnterMap then connects and loads the map, where the session acts on them. The choices must
 * therefore be written before EnterMap. When two sides meet, the creator is stepped until it is in
 * its room before the joiner enters, so that there is a room to join.
 */
using DuasRodas.Game.content.Online;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>The online map's session: create or join with the saved choices, the password as a join, the watchdog.</summary>
public class SessionTests
{
    /// <summary>
    /// The password switch goes into the preferences and the password text into SenhasSala. They
    /// are set apart, so a room can be protected while its password is empty, a case the joining
    /// test uses.
    /// </summary>
    private static void Create(LobbyRig.Side side, string room, int max, bool password = false, string newPassword = "")
    {
        var prefs = side.Engine.Prefs;
        prefs.SetInt(LobbyKeys.Creat, 1);
        prefs.SetString(LobbyKeys.SalveNameSala, room);
        prefs.SetInt(LobbyKeys.Maximo, max);
        prefs.SetInt(LobbyKeys.SenhaON, password ? 1 : 0);
        SenhasSala.Of(side.Engine).NovaSala = newPassword;
    }

    /// <summary>
    /// Creat at 0 makes the session join the named room instead of creating one.
    /// </summary>
    private static void JoinChoice(LobbyRig.Side side, string room, string typed)
    {
        side.Engine.Prefs.SetInt(LobbyKeys.Creat, 0);
        side.Engine.Prefs.SetString(LobbyKeys.ClickNameSalaEnter, room);
        SenhasSala.Of(side.Engine).Digitada = typed;
    }

    /// <summary>
    /// The two steps let the connection settle before the map loads and the session starts its
    /// work.
    /// </summary>
    private static void EnterMap(LobbyRig rig, LobbyRig.Side side)
    {
        side.Connect();
        rig.Step(2);
        side.Engine.LoadSceneNow(LobbyKeys.OnlineMap);
    }

    /// <summary>
    /// Finds the session only while the online map is the active scene; in the menu there is none.
    /// </summary>
    private static StartGameNewScene Session(LobbyRig.Side side) => side.Engine.ActiveScene.FindFirst<StartGameNewScene>()!;

    [Fact]
    public void The_creator_enters_its_own_private_room_and_the_maximum_keeps_its_low_8_bits()
    {
        using var rig = new LobbyRig();
        var a = rig.Add("a");
        // 300 is 256 + 44, so only 44 is left in the low 8 bits. No typed password is set either,
        // which shows that the creator is not asked for one.
        Create(a, "Grande", 300, password: true, newPassword: "pw");
        EnterMap(rig, a);
        rig.StepUntil(() => a.Client.InRoom, "the creator in its room");
        Assert.Equal(44, a.Client.CurrentRoom!.MaxPlayers);
        Assert.True(a.Client.CurrentRoom.HasPassword);
        Assert.Contains("Entrou na sala com sucesso!", a.Lines);
        rig.StepUntil(() => a.Engine.ActiveScene.FindAll<JogadorOnline>().Length == 1, "the creator's player object");
        Assert.Equal(OnlineMap.TemplateName(0) + "(Clone)", a.Engine.ActiveScene.FindFirst<JogadorOnline>()!.GameObject.Name);
    }

    /// <summary>
    /// The typed text is ignored when the room has no password. With one, the match is exact: "abc"
    /// does not open "Abc", and an empty password accepts only empty text.
    /// </summary>
    [Theory]
    [InlineData(false, "", "qualquer", true)]
    [InlineData(true, "", "", true)]
    [InlineData(true, "", "x", false)]
    [InlineData(true, "Abc", "Abc", true)]
    [InlineData(true, "Abc", "abc", false)]
    public void A_joiner_is_let_in_exactly_when_the_room_has_no_password_or_the_typed_one_matches(bool password, string roomPassword, string typed, bool enters)
    {
        using var rig = new LobbyRig();
        var a = rig.Add("a");
        var b = rig.Add("b");
        Create(a, "Sala", 4, password, roomPassword);
        EnterMap(rig, a);
        rig.StepUntil(() => a.Client.InRoom, "the creator in its room");
        JoinChoice(b, "Sala", typed);
        EnterMap(rig, b);
        // A fixed number of steps serves both outcomes, since a refused joiner has no room entry
        // to wait for.
        rig.Step(60);
        Assert.Equal(enters, b.Client.InRoom);
        // Exactly one message after 60 steps also shows that a refusal is not retried and logged
        // again in that time.
        Assert.Equal(enters ? 0 : 1, b.Count("Senha incorreta. Acesso negado."));
        Assert.Contains("Não Criou a sala!", b.Lines);
        Assert.Equal(enters ? 2 : 1, a.Engine.ActiveScene.FindAll<JogadorOnline>().Length);
        if (!enters) Assert.Empty(b.Engine.ActiveScene.FindAll<JogadorOnline>());
    }

    [Fact]
    public void A_full_room_is_refused_and_the_map_says_so()
    {
        using var rig = new LobbyRig();
        var a = rig.Add("a");
        var b = rig.Add("b");
        // With a maximum of 1 the creator alone fills the room.
        Create(a, "Dupla", 1);
        EnterMap(rig, a);
        rig.StepUntil(() => a.Client.InRoom, "the creator in its room");
        JoinChoice(b, "Dupla", "");
        EnterMap(rig, b);
        rig.Step(30);
        Assert.False(b.Client.InRoom);
        Assert.Equal("A sala está cheia.", Session(b).Aviso!.Value);
        Assert.Equal(1, a.Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void The_watchdog_reconnects_after_5_seconds_without_a_room_and_goes_to_the_menu_when_the_connection_is_lost()
    {
        using var rig = new LobbyRig();
        var b = rig.Add("b");
        // Nobody creates this room, so the client is connected but stays without a room, the state
        // the watchdog looks for.
        JoinChoice(b, "Ninguem", "");
        EnterMap(rig, b);
        rig.Step(10);
        var session = Session(b);
        Assert.Equal(0, session.Chamada);
        int connects = b.Count("Conectado ao servidor Quorvel!");
        // The count is still 0 after 10 + 240 = 250 steps on the map, and the reconnect has come
        // by step 270, so the two checks enclose the limit from both sides.
        rig.Step(240);
        Assert.Equal(0, session.Chamada);
        rig.Step(20);
        Assert.True(b.Count("Conectado ao servidor Quorvel!") > connects, "the watchdog reconnected and the session tried again");
        Assert.Equal(2, b.Engine.ActiveScene.BuildIndex);

        // A connection lost from the service's side takes the other path: the session gives up the
        // map for the menu within three steps.
        rig.Service.TimeOut((TestRoomClient)b.Client);
        rig.Step(3);
        Assert.Equal(LobbyKeys.Menu, b.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Another_players_copy_follows_its_pose_and_shows_a_long_jump_at_once()
    {
        using var rig = new LobbyRig();
        var a = rig.Add("a");
        var b = rig.Add("b");
        Create(a, "Salto", 4);
        EnterMap(rig, a);
        rig.StepUntil(() => a.Client.InRoom, "the creator in its room");
        JoinChoice(b, "Salto", "");
        EnterMap(rig, b);
        rig.StepUntil(() => b.Engine.ActiveScene.FindAll<JogadorOnline>().Length == 2 && a.Engine.ActiveScene.FindAll<JogadorOnline>().Length == 2, "both objects on both sides");
        var own = a.Engine.ActiveScene.FindAll<JogadorOnline>().Single(p => !p.Passivo);
        // Side b's scene holds its own player too, so the copy is picked as the passive object
        // with the same owner number as a's player.
        var copy = b.Engine.ActiveScene.FindAll<JogadorOnline>().Single(p => p.Passivo && p.netView.OwnerActorNumber == own.netView.OwnerActorNumber);
        rig.StepUntil(() => copy.PosesRecebidas > 0, "poses arriving");
        rig.Step(20);
        Assert.True(System.Numerics.Vector3.Distance(own.Moto.Position, copy.Moto.Position) < 0.2f);

        own.Moto.Position += new System.Numerics.Vector3(100f, 0f, 0f);
        int before = copy.PosesRecebidas;
        // Two more poses are awaited because the first to arrive may have been sent before the
        // jump. The copy must then be within 1 of a place 100 away, which a gradual approach would
        // miss.
        rig.StepUntil(() => copy.PosesRecebidas > before + 1, "the poses after the jump");
        Assert.True(System.Numerics.Vector3.Distance(own.Moto.Position, copy.Moto.Position) < 1f,
            $"the copy should be shown at the new place at once: {copy.Moto.Position} against {own.Moto.Position}");
    }

    [Fact]
    public void Leaving_the_map_disconnects_first_and_goes_to_the_menu()
    {
        using var rig = new LobbyRig();
        var a = rig.Add("a");
        Create(a, "Saida", 4);
        EnterMap(rig, a);
        rig.StepUntil(() => a.Client.InRoom, "in the room");
        Session(a).Desconectar();
        // Checked before any step: the disconnect happens inside Desconectar, while the menu scene
        // is given two steps to load.
        Assert.False(a.Client.IsConnected);
        rig.Step(2);
        Assert.Equal(LobbyKeys.Menu, a.Engine.ActiveScene.BuildIndex);
    }
}
