using DuasRodas.Game.content.Online;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Two headless games and the stand-alone room service as its own process, over loopback: a private room is created,
/// listed, refused with a wrong password and entered with the right one, and both players ride the online map.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class PrivateRoomTests
{
    private const string Room = "Sala da Ana";
    private const string Secret = "segredo";

    [Fact]
    public async Task A_private_room_is_listed_refuses_a_wrong_password_lets_the_right_one_in_and_each_player_gets_its_own_object()
    {
        using var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 3);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 4);
        OnlinePlayer[] both = [ana, bia];

        // Ana connects, names a private room of 4 and creates it; the online map creates it and spawns her object.
        ana.OpenLobby();
        var lobbyA = ana.Lobby;
        lobbyA.NickName.SetText("Ana");
        lobbyA.Nome();
        await Together.StepUntil(both, () => lobbyA.CriarSala.ActiveSelf, "Ana's create-room form after connecting");
        lobbyA.roomNameInputField.SetText(Room);
        lobbyA.SenhaSala();
        lobbyA.roomPassword.SetText(Secret);
        lobbyA.PMax(4);
        Assert.Equal(LobbyManager.LockClosed, lobbyA.Cadeado!.Color);
        lobbyA.CreateRoom();
        await Together.StepUntil(both, () => ana.Players.Count == 1 && ana.Client.InRoom, "Ana in her room with her player object");
        Assert.Equal(2, ana.Engine.ActiveScene.BuildIndex);
        Assert.Contains("Entrou na sala com sucesso!", ana.Lines);

        // Bia's lobby lists it as private, one of four, with the closed lock.
        bia.OpenLobby();
        var lobbyB = bia.Lobby;
        lobbyB.NickName.SetText("Bia");
        lobbyB.Nome();
        await Together.StepUntil(both, () => lobbyB.roomListContentPrivate.Find(Room) is not null, "the room in Bia's private list");
        await Together.StepFor(both, 0.2);
        var button = lobbyB.roomListContentPrivate.Find(Room)!.GameObject.GetComponent<RoomManager>()!;
        Assert.Null(lobbyB.roomListContentPublic.Find(Room));
        Assert.Equal("1/4", button.playerCountText.Value);
        Assert.True(button.Senha);
        Assert.Equal(LobbyManager.LockClosed, button.Cadeado!.Color);

        // A wrong password: the service refuses the join; the wrong-password line, the panels again, still the lobby.
        button.roomButton.OnClick.Invoke();
        var panel = bia.PasswordPanel;
        Assert.True(panel.ColocarSenha.ActiveSelf, "pressing a private room opens the password panel");
        Assert.Equal(Room, bia.Engine.Prefs.GetString(LobbyKeys.ClickNameSalaEnter));
        panel.ColocarSenha.SetActive(false);
        panel.Senha.SetText("Segredo");
        panel.InfoSala();
        await Together.StepUntil(both, () => bia.Count("Senha incorreta. Acesso negado.") == 1, "the wrong-password line");
        Assert.True(panel.ColocarSenha.ActiveSelf && panel.CriarSala.ActiveSelf, "the password and create-room panels show again");
        Assert.False(bia.Client.InRoom);
        await Together.StepFor(both, 1.5);
        Assert.Equal(bia.Engine.SceneList.IndexOf(content.Menu.MenuScenes.LobbyName), bia.Engine.ActiveScene.BuildIndex);
        Assert.DoesNotContain("Entrou na sala com sucesso!", bia.Lines);

        // The right password: in, out again at once, and the online map joins for good.
        panel.Senha.SetText(Secret);
        panel.InfoSala();
        await Together.StepUntil(both, () => bia.Engine.ActiveScene.BuildIndex == 2 && bia.Players.Count == 2 && ana.Players.Count == 2, "both players' objects on both clients");
        Assert.Contains("Entrou na sala com sucesso!", bia.Lines);

        // Both see two of four.
        await Together.StepFor(both, 0.3);
        foreach (var p in both)
        {
            var count = p.Engine.ActiveScene.FindFirst<RoomPlayerCount>()!.playerCountText!;
            Assert.True(count.Value == "2/4", $"{p.Name} shows {count.Value}");
        }

        // Each has its own object at a start point; the other's copy is passive and follows its owner.
        await Together.StepFor(both, 1.0);
        var spots = OnlineMap.SpawnSpots;
        foreach (var p in both)
        {
            var players = p.Players;
            var own = players[0];
            var other = players[1];
            Assert.False(own.Passivo, $"{p.Name}'s own object is active");
            Assert.True(own.Personagem.GameObject.ActiveInHierarchy, $"{p.Name}'s own rider on foot shows");
            Assert.True(other.Personagem.GameObject.ActiveInHierarchy, $"{p.Name} sees the other rider on foot");
            Assert.True(other.Passivo, $"{p.Name}'s copy of the other player is passive");
            Assert.Contains(spots, s => Horizontal(s - own.Transform.Position) < 0.01f);
            Assert.All(other.GetComponentsInChildren<Rigidbody>(includeInactive: true), b => Assert.True(b.IsKinematic));
            Assert.False(other.Moto.GameObject.GetComponent<bike.davidamotofisi>()!.Enabled, "the other's bike is not simulated here");
            Assert.Equal("Untagged", other.Moto.GameObject.Tag);
            Assert.Equal("Motos", own.Moto.GameObject.Tag);
            Assert.True(other.PosesRecebidas > 0, $"{p.Name} hears the other's poses");
            Assert.True(other.Animador!.GetBool("Grounded"), $"{p.Name} sees the other standing on the ground, not in the air");
        }
        // The copies stand where their owners' bikes are.
        var anaOwn = ana.Players[0];
        var anaOnBia = bia.Players[1];
        Assert.True(System.Numerics.Vector3.Distance(anaOwn.Moto.Position, anaOnBia.Moto.Position) < 0.5f,
            $"Ana's bike at {anaOwn.Moto.Position}, seen by Bia at {anaOnBia.Moto.Position}");

        // Ana gets on and rides off: Bia sees the seated figure instead of the one on foot, and the bike going.
        var start = anaOwn.Moto.Position;
        anaOwn.Personagem.GameObject.GetComponent<character.subirmotoca>()!.EntrarnoCarro();
        ana.Input.Press(Platform.Input.Key.W);
        await Together.StepUntil(both, () => System.Numerics.Vector3.Distance(start, anaOwn.Moto.Position) > 4f, "Ana's bike riding off", 40);
        ana.Input.Release(Platform.Input.Key.W);
        await Together.StepFor(both, 1.0);
        Assert.False(anaOnBia.Personagem.GameObject.ActiveSelf, "Bia no longer sees Ana on foot");
        Assert.True(anaOnBia.Sentado!.ActiveSelf, "Bia sees Ana seated on her bike");
        await Together.StepUntil(both, () => System.Numerics.Vector3.Distance(anaOwn.Moto.Position, anaOnBia.Moto.Position) < 0.5f,
            $"Bia's copy of Ana's bike where Ana has it ({anaOwn.Moto.Position} against {anaOnBia.Moto.Position})", 10);
        Assert.Empty(ana.Failures);
        Assert.Empty(bia.Failures);
        Assert.Equal(0, ana.Engine.Log.ExceptionCount);
        Assert.Equal(0, bia.Engine.Log.ExceptionCount);
    }

    private static float Horizontal(System.Numerics.Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
