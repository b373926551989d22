/*
 * Runs several games and a room service inside the test process on simulated time, so lobby rules
 * can be checked without sockets or real waiting. Add starts a Side, a headless game host with its
 * own data folder and a client tied to the shared Service. Step is what moves time: it advances
 * the service and then runs one frame of each side, so nothing a test triggers over the network is
 * seen until it steps.
 */
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Games started through the host on one in-process room service whose clock moves with their frames: quick checks of
/// the lobby's and the session's rules. The acceptance tests run the real service over sockets instead.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    private readonly List<Side> _sides = [];

    public TestRoomService Service { get; } = new();

    public Side Add(string name, string? dataDir = null)
    {
        var side = new Side(this, name, dataDir);
        _sides.Add(side);
        return side;
    }

    /// <summary>
    /// One step is 20 ms for the service and for each game alike, which keeps timers on both sides
    /// in agreement. Sides run in the order they were added.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Service.Advance(TimeSpan.FromMilliseconds(20));
            foreach (var s in _sides) s.Engine.Frame(0.02f);
        }
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frames. The
    /// default 500 frames are 10 simulated seconds.
    /// </summary>
    public void StepUntil(Func<bool> done, string what, int frames = 500)
    {
        for (int i = 0; i < frames && !done(); i++) Step();
        Assert.True(done(), what);
    }

    public void Dispose()
    {
        foreach (var s in _sides) s.Dispose();
    }

    internal sealed class Side : IDisposable
    {
        private readonly GameHost _host;
        private readonly bool _ownsData;
        private readonly List<string> _lines = [];

        public Side(LobbyRig rig, string name, string? dataDir)
        {
            Name = name;
            // A folder passed in belongs to the caller and outlives this side, which lets a later
            // side start from the same saved data. Only a folder made here is deleted on disposal.
            _ownsData = dataDir is null;
            DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), $"duasrodas-lobby-{name}-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataDir);
            // The seed is the length of the name, so runs repeat, and sides called "a" and "b"
            // both get seed 1.
            _host = GameHost.Start(new GameHostOptions
            {
                DataDirectory = DataDir,
                Input = new ScriptedInputBackend(),
                Seed = name.Length,
                Headless = true,
                LogToConsole = false,
                LogToFile = false,
                WarmUpAfterLoad = false,
                RoomClient = settings => new TestRoomClient(rig.Service, settings),
            });
            // Lines are collected from here on; those logged while the host was starting are not
            // in the list.
            Engine.Log.LineWritten += (_, line) => _lines.Add(line);
        }

        public string Name { get; }

        public string DataDir { get; }

        public Engine Engine => _host.Engine;

        public RoomClient Client => _host.Rooms;

        public IReadOnlyList<string> Lines => _lines;

        public int Count(string line) => _lines.Count(l => l == line);

        public LobbyManager Lobby => Engine.ActiveScene.FindFirst<LobbyManager>(includeInactive: true)!;

        public SalaLobby Panel => Engine.ActiveScene.FindFirst<SalaLobby>(includeInactive: true)!;

        public void OpenLobby() => Engine.LoadSceneNow(MenuScenes.LobbyName);

        /// <summary>The lobby's button of <paramref name="room"/>, wherever it is listed.</summary>
        public RoomManager? Button(string room) =>
            Engine.ActiveScene.FindAll<RoomManager>(includeInactive: true).FirstOrDefault(b => b.GameObject.Name == room && !b.IsDestroyed);

        /// <summary>Connects straight to the service and makes a room there, as another game would.</summary>
        public void Connect(string nick = "")
        {
            // An empty nick falls back to the side's name. This only begins the connection:
            // callers step the rig and then create or join a room themselves.
            Client.NickName = nick.Length > 0 ? nick : Name;
            Assert.True(Client.Connect());
        }

        public void Dispose()
        {
            // The host goes first so that it has let go of its files. A folder that still cannot
            // be removed is left behind rather than failing the test.
            _host.Dispose();
            if (!_ownsData) return;
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
