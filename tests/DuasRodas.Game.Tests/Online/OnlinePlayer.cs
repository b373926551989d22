using DuasRodas.Game.content;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// A headless game with the game's own scene list and a real room client over UDP, as the program runs it: the lobby,
/// the online map, and every room callback on the engine's one thread.
/// </summary>
internal sealed class OnlinePlayer : HeadlessGame, IDisposable
{
    public OnlinePlayer(string name, string serverAddress, int seed)
        : base("online-" + name, Scenes())
    {
        Name = name;
        Engine.Services.Register(new Random(seed));
        Client = new OnlineRoomClient(new RoomClientSettings { ServerAddress = serverAddress, ConnectTimeout = TimeSpan.FromSeconds(4) });
        RoomServiceSetup.Attach(Engine, Client);
        Client.CallbackFailed += e => Failures.Add(e.ToString());
    }

    public string Name { get; }

    public OnlineRoomClient Client { get; }

    public List<string> Failures { get; } = [];

    public void OpenLobby() => Engine.LoadSceneNow(MenuScenes.LobbyName);

    public LobbyManager Lobby => Engine.ActiveScene.FindFirst<LobbyManager>(includeInactive: true)!;

    public SalaLobby PasswordPanel => Engine.ActiveScene.FindFirst<SalaLobby>(includeInactive: true)!;

    /// <summary>The player objects of this client's room, its own first.</summary>
    public List<JogadorOnline> Players =>
        [.. Engine.ActiveScene.FindAll<JogadorOnline>(includeInactive: true).Where(p => !p.IsDestroyed).OrderBy(p => p.Passivo)];

    private static SceneList Scenes()
    {
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        return scenes;
    }

    public new void Dispose()
    {
        base.Dispose();
        Client.Dispose();
    }
}

/// <summary>Players stepped together in real time, since what they say to each other goes over real sockets.</summary>
internal static class Together
{
    /// <summary>Steps every player a frame at a time until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    public static async Task StepUntil(IReadOnlyList<OnlinePlayer> players, Func<bool> done, string what, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"gave up waiting for: {what}\n" + string.Join("\n", players.Select(p => $"{p.Name}: {string.Join(" / ", p.Lines.TakeLast(12))}")));
            foreach (var p in players) p.Engine.Frame(0.02f);
            await Task.Delay(2);
        }
    }

    /// <summary>Steps every player for <paramref name="seconds"/> of real time.</summary>
    public static async Task StepFor(IReadOnlyList<OnlinePlayer> players, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            foreach (var p in players) p.Engine.Frame(0.02f);
            await Task.Delay(2);
        }
    }
}
