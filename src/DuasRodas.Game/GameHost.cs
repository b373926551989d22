using DuasRodas.Game.content;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game;

/// <summary>What a host hands <see cref="GameHost"/>: what it was started with and what only it has.</summary>
public sealed class GameHostOptions
{
    /// <summary>The scenes by build index; null: the game's own list (<see cref="GameScenes.Fill"/>).</summary>
    public SceneList? Scenes { get; init; }

    /// <summary>Where the preferences store and the log live; null: the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The window's keyboard, mouse and pads, or a scripted stand-in; null: nothing is ever pressed.</summary>
    public IInputBackend? Input { get; init; }

    /// <summary>
    /// Makes what opens addresses and names the operating system, given the engine's log (the program hands in the
    /// desktop's own); null: the engine's plain one, which opens nothing.
    /// </summary>
    public Func<EngineLog, ISystemServices>? System { get; init; }

    /// <summary>Whether log lines are echoed to standard error.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Whether the log also goes to a file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>
    /// The seed of the world's draws (destinations, cars, pedestrians); null: a new one each run. A scripted
    /// session replays only with a fixed seed.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>The room service to join as "host:port"; null: the one on this machine.</summary>
    public string? Server { get; init; }

    /// <summary>The quality level asked for at launch; null: the player's saved choice, else level 0.</summary>
    public int? Quality { get; init; }

    /// <summary>True when nothing is drawn (no window).</summary>
    public bool Headless { get; init; }

    /// <summary>Whether the house ads show.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>
    /// Whether each load ends with the warm-up: the garbage collected and, after the first scene with physics, the
    /// physics code run once (<see cref="PhysicsWarmup"/>), while the load still holds the screen. It changes nothing
    /// the game does, only where its pauses fall; test harnesses that load hundreds of small scenes turn it off.
    /// </summary>
    public bool WarmUpAfterLoad { get; init; } = true;

    /// <summary>Makes the device's file picker for the engine; null: a pick is answered as cancelled.</summary>
    public Func<Engine, IFilePicker>? FilePicker { get; init; }

    /// <summary>
    /// Starts a room service on this computer for a client that names no server (the program's embedded one);
    /// null: such a client cannot connect.
    /// </summary>
    public Func<RoomClientSettings, ILocalRoomService>? StartLocalRoomService { get; init; }

    /// <summary>
    /// Makes this computer's room service as the lobby sees it (the program's embedded one on its fixed port). It is
    /// registered as the engine's <see cref="ILocalRoomHost"/>, and, when it is also an <see cref="ILocalRoomService"/>
    /// and no <see cref="StartLocalRoomService"/> is given, it is what a client that names no server connects to.
    /// Disposed with the host.
    /// </summary>
    public Func<RoomClientSettings, ILocalRoomHost>? LocalRoomHost { get; init; }

    /// <summary>The port of this computer's room service; null: the game's fixed port (5055).</summary>
    public int? LocalRoomPort { get; init; }

    /// <summary>Whether the lobby looks for room services on the local network by broadcast (the program does; tests do not).</summary>
    public bool LanDiscovery { get; init; }

    /// <summary>
    /// Makes the room client from the settings the host worked out (tests hand in their own); null: an
    /// <see cref="OnlineRoomClient"/> that starts the local service of <see cref="StartLocalRoomService"/>.
    /// </summary>
    public Func<RoomClientSettings, RoomClient>? RoomClient { get; init; }
}

/// <summary>
/// The one place an engine is wired for the game: scene list, seed, launch settings, ads, the work after each load,
/// the file picker and the room client. The program, the headless tests and the benchmarks all start the game
/// through it, so the tests run the wiring the player gets.
/// </summary>
/// <remarks>Main thread only. Disposing the host disposes the engine, then the room client.</remarks>
public sealed class GameHost : IDisposable
{
    private readonly IDisposable? _localHost;
    private readonly LanServiceFinder? _finder;

    private GameHost(Engine engine, RoomClient rooms, IDisposable? localHost, LanServiceFinder? finder)
    {
        Engine = engine;
        Rooms = rooms;
        _localHost = localHost;
        _finder = finder;
    }

    /// <summary>The engine, wired and with no scene loaded yet.</summary>
    public Engine Engine { get; }

    /// <summary>The room client, registered as the engine's <see cref="IRoomClient"/>.</summary>
    public RoomClient Rooms { get; }

    /// <summary>
    /// Stream updates a second: with the remote riders shown 100 ms in the past, one update in hand between two others;
    /// a room of 20 riders then stays within a modest bandwidth.
    /// </summary>
    public const int StreamSendRate = 10;

    /// <summary>
    /// The settings the room client is made with: the server of <c>--server</c>, else the address the player chose in
    /// the lobby (kept in <paramref name="prefs"/>), else this computer's service on its port.
    /// </summary>
    public static RoomClientSettings RoomSettings(GameHostOptions options, Platform.Prefs.PreferencesStore? prefs = null)
    {
        string saved = prefs?.GetString(rooms.LobbyKeys.EnderecoServidor).Trim() ?? "";
        if (!RoomClientSettings.TryParseAddress(saved, out _, out _)) saved = "";
        return new()
        {
            ServerAddress = options.Server ?? saved,
            EmbeddedServerPort = options.LocalRoomPort ?? Protocol.LanDiscovery.ServicePort,
            // An unreachable server is said so well within 5 seconds.
            ConnectTimeout = TimeSpan.FromSeconds(4),
            StreamSendRate = StreamSendRate,
        };
    }

    /// <summary>Makes an engine wired for the game; load its first scene to begin.</summary>
    public static GameHost Start(GameHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var scenes = options.Scenes;
        if (scenes is null)
        {
            scenes = new SceneList();
            GameScenes.Fill(scenes);
        }
        var engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            DataDirectory = options.DataDirectory,
            Input = options.Input,
            System = options.System,
            LogToConsole = options.LogToConsole,
            LogToFile = options.LogToFile,
        });
        RoomClient? rooms = null;
        ILocalRoomHost? localHost = null;
        LanServiceFinder? finder = null;
        try
        {
            if (options.Seed is { } seed) engine.Services.Register(new Random(seed));
            engine.Services.Register(new LaunchSettings { Server = options.Server, Quality = options.Quality, Headless = options.Headless });
            HouseAdsService.Install(engine, options.AdsEnabled);
            if (options.FilePicker is { } picker) engine.Services.Register(picker(engine));
            engine.Services.Register(frontend.AvisoSalvamento.Install(engine));
            frontend.ProgramKeys.Install(engine);
            // What a load leaves behind (the last scene, the building's scraps) is collected, and the physics code
            // warmed, while the load still holds the screen, not by a pause some frames into play.
            if (options.WarmUpAfterLoad)
            {
                var warmup = new PhysicsWarmup();
                engine.Services.Register(warmup);
                engine.SceneLoaded += scene =>
                {
                    warmup.AfterLoad(scene);
                    GC.Collect();
                };
            }
            var settings = RoomSettings(options, engine.Prefs);
            localHost = options.LocalRoomHost?.Invoke(settings);
            var startLocal = options.StartLocalRoomService;
            if (startLocal is null && localHost is ILocalRoomService service) startLocal = _ => service;
            rooms = options.RoomClient?.Invoke(settings) ?? new OnlineRoomClient(settings, startLocal);
            RoomServiceSetup.Attach(engine, rooms);
            if (localHost is not null) engine.Services.Register(localHost);
            if (options.LanDiscovery)
            {
                finder = new LanServiceFinder();
                engine.Services.Register(finder);
            }
            // The interface size follows its saved choice, from the first frame and whenever the display screen changes it.
            var events = engine.EventSystem;
            var prefs = engine.Prefs;
            engine.AddInterfaceHook(() => events.InterfaceScale = frontend.TelaExibicao.Escala(prefs), order: -1);
            if (options.Quality is { } q) engine.Quality.SetQualityLevel(q);
            else if (engine.Prefs.HasKey(PrefKeys.Quality)) engine.Quality.SetQualityLevel(engine.Prefs.GetInt(PrefKeys.Quality));
            return new GameHost(engine, rooms, localHost as IDisposable, finder);
        }
        catch
        {
            engine.Dispose();
            rooms?.Dispose();
            (localHost as IDisposable)?.Dispose();
            finder?.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        Rooms.Dispose();
        _finder?.Dispose();
        _localHost?.Dispose();
    }
}
