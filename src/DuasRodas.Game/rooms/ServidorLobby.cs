using System.Globalization;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>
/// Where the lobby plays: this computer's room service (the default, which the player may open to the local network),
/// a service found on the local network, or an address typed as HOST:PORT. The choice is kept in the preferences store
/// and used by the next connection.
/// </summary>
/// <remarks>
/// The room client, this computer's service and the network finder come from the engine's services; without the
/// last two the lobby offers only typed addresses and this computer.
/// </remarks>
public class ServidorLobby : Behaviour
{
    public LobbyManager Lobby = null!;
    public InputField Endereco = null!;
    public Text Estado = null!;
    public Text EnderecoAmigos = null!;
    public Text? RedeLocalTexto;
    public List<Button> Encontrados = [];
    public Text? NenhumEncontrado;

    /// <summary>Seconds between two questions to the local network.</summary>
    public float intervaloBusca = 2f;

    private readonly List<LanService> _shown = [];
    private double _nextAsk;

    private IRoomClient? Client => Engine.Services.Find<IRoomClient>();

    private ILocalRoomHost? Host => Engine.Services.Find<ILocalRoomHost>();

    private LanServiceFinder? Finder => Engine.Services.Find<LanServiceFinder>();

    protected override void Start()
    {
        Endereco.CharacterLimit = 64;
        string saved = Engine.Prefs.GetString(LobbyKeys.EnderecoServidor);
        if (saved.Length > 0) Endereco.SetTextWithoutNotify(saved);
        Refresh();
    }

    // The search stops with the lobby: nothing is asked of the network, and nothing waits unread, in the maps.
    protected override void OnDisable() => Finder?.Stop();

    protected override void OnEnable()
    {
        _nextAsk = 0;
        Finder?.Start();
    }

    protected override void Update()
    {
        if (Finder is { } finder)
        {
            double now = Engine.Time.RealtimeSinceStartup;
            finder.Poll(now);
            if (now >= _nextAsk)
            {
                finder.Ask();
                _nextAsk = now + intervaloBusca;
            }
            var services = finder.Services;
            if (!services.SequenceEqual(_shown)) ShowFound(services);
        }
    }

    public void EsteComputador() => Choose("");

    public void UsarEndereco()
    {
        string typed = Endereco.Value.Trim();
        if (!RoomClientSettings.TryParseAddress(typed, out _, out _))
        {
            Estado.Value = "Endereço inválido: use HOST:PORTA, por exemplo 192.168.0.10:5055.";
            return;
        }
        Choose(typed);
    }

    public void EscolherEncontrado(int index)
    {
        if (index >= 0 && index < _shown.Count) Choose(_shown[index].Address);
    }

    public void AbrirRedeLocal()
    {
        if (Host is not { } host)
        {
            Estado.Value = "Este computador não tem servidor próprio nesta execução.";
            return;
        }
        Lobby.Disconnect();
        if (!host.SetOpenToLan(!host.IsOpenToLan, out string reason))
        {
            Estado.Value = reason;
            return;
        }
        Choose("");
        if (reason.Length > 0) Estado.Value += " " + reason;
        Engine.Log.Info(host.IsOpenToLan
            ? "Servidor deste computador aberto para a rede local: " + string.Join(", ", host.LanAddresses)
            : "Servidor deste computador fechado para a rede local.");
    }

    private void Choose(string address)
    {
        if (Client is not { } client) return;
        if (client.Settings.ServerAddress != address) Lobby.Disconnect();
        client.SetServerAddress(address);
        Engine.Prefs.SetString(LobbyKeys.EnderecoServidor, address);
        Refresh();
    }

    private void Refresh()
    {
        var client = Client;
        var host = Host;
        string where = client is null || client.Settings.UsesEmbeddedServer
            ? "este computador" + (host is null ? "" : $" ({host.Address})")
            : client.Settings.ServerAddress;
        Estado.Value = "Jogando em: " + where;
        bool open = host is { IsOpenToLan: true };
        if (RedeLocalTexto is not null) RedeLocalTexto.Value = open ? "Fechar para a rede local" : "Abrir para a rede local";
        EnderecoAmigos.Value = open
            ? "Amigos na rede local entram por: " + string.Join("  ", host!.LanAddresses)
            : "Só este computador alcança o servidor.";
    }

    private void ShowFound(IReadOnlyList<LanService> services)
    {
        _shown.Clear();
        _shown.AddRange(services.Take(Encontrados.Count));
        for (int i = 0; i < Encontrados.Count; i++)
        {
            var button = Encontrados[i];
            bool used = i < _shown.Count;
            button.GameObject.SetActive(used);
            if (!used) continue;
            var s = _shown[i];
            if (button.GetComponentInChildren<Text>() is { } label)
                label.Value = string.Create(CultureInfo.InvariantCulture, $"{s.Name} — {s.Players} {(s.Players == 1 ? "jogador" : "jogadores")} ({s.Address})");
            Engine.Log.Info($"Servidor na rede local: {s.Name} em {s.Address}, {s.Players} conectados.");
        }
        NenhumEncontrado?.GameObject.SetActive(_shown.Count == 0);
    }
}
