using DuasRodas.Game.content.Menu;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// A headless game started through the game's host with a real room client over UDP, as the program runs it: the
/// lobby, the online map, and every room callback on the engine's one thread.
/// </summary>
internal sealed class OnlinePlayer : IDisposable
{
    private readonly GameHost _host;
    private readonly List<string> _lines = [];

    public OnlinePlayer(string name, string serverAddress, int seed)
    {
        Name = name;
        DataDir = Path.Combine(Path.GetTempPath(), $"duasrodas-online-{name}-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        _host = GameHost.Start(new GameHostOptions
        {
            DataDirectory = DataDir,
            Input = Input,
            Seed = seed,
            Server = serverAddress,
            Headless = true,
            LogToConsole = false,
            LogToFile = false,
        });
        Engine.Log.LineWritten += (_, line) => _lines.Add(line);
        Client.CallbackFailed += e => Failures.Add(e.ToString());
    }

    public string Name { get; }

    public string DataDir { get; }

    public ScriptedInputBackend Input { get; } = new();

    public Engine Engine => _host.Engine;

    public RoomClient Client => _host.Rooms;

    public IReadOnlyList<string> Lines => _lines;

    public List<string> Failures { get; } = [];

    public int Count(string line) => _lines.Count(l => l == line);

    public void OpenLobby() => Engine.LoadSceneNow(MenuScenes.LobbyName);

    public LobbyManager Lobby => Engine.ActiveScene.FindFirst<LobbyManager>(includeInactive: true)!;

    public SalaLobby PasswordPanel => Engine.ActiveScene.FindFirst<SalaLobby>(includeInactive: true)!;

    /// <summary>The player objects of this client's room, its own first.</summary>
    public List<JogadorOnline> Players =>
        [.. Engine.ActiveScene.FindAll<JogadorOnline>(includeInactive: true).Where(p => !p.IsDestroyed).OrderBy(p => p.Passivo)];

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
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
