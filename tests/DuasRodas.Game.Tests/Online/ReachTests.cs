/*
 * Checks how a client finds a room service at an address, from two sides. One test drives a whole
 * headless lobby towards a port where no service was started and reads what the player is told.
 * The other gives two bare room clients their own embedded hosts on one port, so the hosts have to
 * settle which of them serves. The first is stepped through Together; the second has no engine, so
 * Poll drives the clients by hand.
 */
using System.Diagnostics;
using DuasRodas.Desktop.Online;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>Where the game finds a room service: one nobody answers at, and this computer's, shared by two copies.</summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class ReachTests
{
    [Fact]
    public async Task An_unreachable_server_is_said_so_in_portuguese_within_5_seconds_and_the_lobby_stays_usable()
    {
        string address = $"127.0.0.1:{Ports.FreeUdp()}";
        using var player = new OnlinePlayer("longe", address, seed: 1);
        player.OpenLobby();
        var lobby = player.Lobby;
        lobby.NickName.SetText("Duda");
        var clock = Stopwatch.StartNew();
        lobby.Nome();
        Assert.False(lobby.Conectar.ActiveSelf);
        // The wait allows 8 seconds although the limit is 5, so a late message fails on the next
        // line with its measured time instead of as a plain timeout.
        await Together.StepUntil([player], () => lobby.Aviso!.Value.Length > 0, "the lobby saying the server is unreachable", 8);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"said after {clock.Elapsed.TotalSeconds:0.0} s: {lobby.Aviso!.Value}");
        Assert.Equal($"Não foi possível conectar ao servidor {address}. Confira o endereço ou escolha \"Este computador\".", lobby.Aviso!.Value);
        Assert.True(lobby.Conectar.ActiveSelf, "the connect control is back");
        Assert.False(lobby.CriarSala.ActiveSelf);
        Assert.Equal("Duda", lobby.NickName.Value);
        Assert.Equal("Duda", player.Engine.Prefs.GetString("NickName"));
    }

    [Fact]
    public async Task A_second_copy_on_the_same_computer_joins_the_service_the_first_one_started()
    {
        int port = Ports.FreeUdp();
        var settings = new RoomClientSettings { EmbeddedServerPort = port };
        using var first = new EmbeddedRoomHost(settings, "primeira");
        using var second = new EmbeddedRoomHost(settings, "segunda");
        // Disposal runs in reverse order, so both clients close before the hosts they use.
        using var a = new OnlineRoomClient(settings, _ => first);
        using var b = new OnlineRoomClient(settings, _ => second);
        Assert.True(a.Connect());
        // The first client must be connected before the second tries, or it would be open which
        // host takes the port.
        await Poll(() => a.IsConnected, a, b);
        Assert.True(b.Connect());
        await Poll(() => b.IsConnected, a, b);
        Assert.True(first.RunsHere, "the first copy runs the service");
        Assert.False(second.RunsHere, "the second copy found the port taken and runs none");
        Assert.Equal($"127.0.0.1:{port}", second.Address);
        Assert.True(a.CreateRoom("Casa", new RoomOptions()));
        await Poll(() => a.InRoom, a, b);
        Assert.True(b.JoinRoom("Casa"));
        await Poll(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, a, b);
        Assert.False(second.SetOpenToLan(true, out string why));
        Assert.Contains("Outra cópia do jogo", why);
    }

    private static async Task Poll(Func<bool> done, params RoomClient[] clients)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "gave up waiting");
            // Each round polls both clients, because a sees b's arrival in the room only through
            // its own polling.
            foreach (var c in clients) c.Poll();
            await Task.Delay(5);
        }
    }
}
