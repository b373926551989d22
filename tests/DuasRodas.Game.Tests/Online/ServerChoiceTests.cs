/*
 * Checks how ServidorLobby turns the typed address into client settings, a kept preference and a
 * status text, and how GameHost.RoomSettings picks the server for a new run. The single test is
 * one sequence: a refused address, an accepted one, the start-up choices, then the return to this
 * computer. Its order matters, since the last part clears the address that the second part kept.
 */
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Prefs;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>Where the lobby plays: the typed address is checked, kept, and used by the next run; "this computer" clears it.</summary>
public class ServerChoiceTests
{
    [Fact]
    public void A_typed_address_is_used_and_kept_and_this_computer_clears_it()
    {
        using var rig = new LobbyRig();
        var side = rig.Add("a");
        side.OpenLobby();
        rig.Step();
        var server = side.Engine.ActiveScene.FindFirst<ServidorLobby>()!;
        Assert.StartsWith("Jogando em: este computador", server.Estado.Value);

        // Text without a port is refused: the status says so, while the settings stay on the
        // embedded server and no key is written.
        server.Endereco.SetText("sem porta");
        server.UsarEndereco();
        Assert.StartsWith("Endereço inválido", server.Estado.Value);
        Assert.True(side.Client.Settings.UsesEmbeddedServer);
        Assert.False(side.Engine.Prefs.HasKey(LobbyKeys.EnderecoServidor));

        // The spaces around the address are dropped before it is used and stored.
        server.Endereco.SetText(" 192.0.2.7:6000 ");
        server.UsarEndereco();
        Assert.Equal("192.0.2.7:6000", side.Client.Settings.ServerAddress);
        Assert.Equal("192.0.2.7:6000", side.Engine.Prefs.GetString(LobbyKeys.EnderecoServidor));
        Assert.Equal("Jogando em: 192.0.2.7:6000", server.Estado.Value);

        // The next run starts with the kept address, unless --server says otherwise.
        var store = new PreferencesStore(Path.Combine(side.DataDir, "kept.json"));
        // A separate store serves the start-up cases, so the side's own preferences still hold the
        // typed address when EsteComputador runs below.
        store.SetString(LobbyKeys.EnderecoServidor, "192.0.2.7:6000");
        Assert.Equal("192.0.2.7:6000", GameHost.RoomSettings(new GameHostOptions(), store).ServerAddress);
        Assert.Equal("198.51.100.1:5055", GameHost.RoomSettings(new GameHostOptions { Server = "198.51.100.1:5055" }, store).ServerAddress);
        // A kept text that is no address does not stop the start: the run falls back to the
        // embedded server on port 5055.
        store.SetString(LobbyKeys.EnderecoServidor, "lixo");
        Assert.True(GameHost.RoomSettings(new GameHostOptions(), store).UsesEmbeddedServer);
        Assert.Equal(5055, GameHost.RoomSettings(new GameHostOptions(), store).EmbeddedServerPort);

        server.EsteComputador();
        Assert.True(side.Client.Settings.UsesEmbeddedServer);
        Assert.Equal("", side.Engine.Prefs.GetString(LobbyKeys.EnderecoServidor));
    }
}
