/*
 * Starts game hosts without a window on a temporary folder and checks which services they
 * register, first from empty options and then with the caller's own parts, and which quality level
 * wins at launch. The tests go through the private Start, which fixes the folder, the headless
 * mode and the logging and copies the remaining options from the caller. Hosts started within one
 * test share the folder, so a later one reads what an earlier one saved.
 */
using DuasRodas.Game.content;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests;

/// <summary>The host builder wires every service the game reaches, from what its caller hands in.</summary>
public sealed class GameHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-host-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing in this class creates the folder, so it may be missing when a test ends before a
        // host has made it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Only the options copied here reach the host. A test that sets another one, such as Input,
    /// has no effect until it is added to this list; DataDirectory, Headless and the log switches
    /// are ignored if the caller sets them.
    /// </summary>
    private GameHost Start(GameHostOptions options) => GameHost.Start(new GameHostOptions
    {
        DataDirectory = _dir,
        Scenes = options.Scenes,
        Headless = true,
        LogToConsole = false,
        LogToFile = false,
        Seed = options.Seed,
        Server = options.Server,
        Quality = options.Quality,
        AdsEnabled = options.AdsEnabled,
        FilePicker = options.FilePicker,
        RoomClient = options.RoomClient,
        System = options.System,
        WarmUpAfterLoad = options.WarmUpAfterLoad,
    });

    [Fact]
    public void With_nothing_handed_in_the_game_gets_its_scenes_ads_launch_settings_warm_up_and_a_room_client_that_cannot_reach_out()
    {
        using var host = Start(new GameHostOptions());
        var e = host.Engine;
        Assert.Equal(GameScenes.OnlineMapName, e.SceneList[2].Name);
        Assert.Equal("MENU GAMER", e.SceneList[0].Name);
        Assert.IsType<HouseAdsService>(e.Services.Get<IAdsService>());
        Assert.True(e.Services.Get<LaunchSettings>().Headless);
        // Find gives null for a service that is not registered, which is how the checks below
        // prove absence.
        Assert.NotNull(e.Services.Find<PhysicsWarmup>());
        Assert.Same(host.Rooms, e.Services.Get<IRoomClient>());
        Assert.IsType<OnlineRoomClient>(host.Rooms);
        // Without a seed no Random is registered at all, rather than one with an arbitrary seed.
        Assert.Null(e.Services.Find<Random>());
        Assert.Null(e.Services.Find<IFilePicker>());
        Assert.IsType<PlainSystem>(e.System);
    }

    [Fact]
    public void What_the_caller_alone_has_is_what_the_game_uses()
    {
        var picker = new TestFilePicker();
        var system = new RecordingSystem();
        // Filled by the RoomClient callback while the host starts, so the test can see which
        // settings the host passed to it.
        RoomClientSettings? given = null;
        var service = new TestRoomService();
        using var host = Start(new GameHostOptions
        {
            Scenes = new SceneList(),
            Seed = 7,
            Server = "127.0.0.1:5999",
            Quality = 1,
            AdsEnabled = false,
            FilePicker = _ => picker,
            System = _ => system,
            WarmUpAfterLoad = false,
            RoomClient = settings =>
            {
                given = settings;
                return new TestRoomClient(service, settings);
            },
        });
        var e = host.Engine;
        // Two Random objects with the same seed give the same sequence, so equal first draws show
        // that seed 7 arrived and that starting the host used up none of its draws.
        Assert.Equal(new Random(7).Next(), e.Services.Get<Random>().Next());
        Assert.Same(picker, e.Services.Get<IFilePicker>());
        Assert.Same(system, e.System);
        Assert.Equal("127.0.0.1:5999", given!.ServerAddress);
        Assert.Equal("127.0.0.1:5999", e.Services.Get<LaunchSettings>().Server);
        Assert.IsType<TestRoomClient>(e.Services.Get<IRoomClient>());
        Assert.False(((HouseAdsService)e.Services.Get<IAdsService>()).AdsEnabled);
        Assert.Equal(1, e.Quality.CurrentLevel);
        Assert.Null(e.Services.Find<PhysicsWarmup>());
    }

    /// <summary>
    /// With 4 asked for and 2 saved the level is 4; with only 2 saved it is 2; with neither, the
    /// engine's own default stands.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 2)]
    [InlineData(4, 2, 4)]
    [InlineData(null, null, -1)]
    public void The_quality_asked_for_at_launch_wins_over_the_saved_one(int? launch, int? saved, int expected)
    {
        // -1: the level a new engine starts at.
        if (expected < 0) expected = new QualitySettings().CurrentLevel;
        if (saved is { } s)
        {
            // The using ends with this block, so the first host is disposed before the second
            // opens the same folder. No Save is called, so the value has to reach the disk by the
            // time that disposal is done.
            using var first = Start(new GameHostOptions { Scenes = new SceneList() });
            first.Engine.Prefs.SetInt(PrefKeys.Quality, s);
        }
        using var host = Start(new GameHostOptions { Scenes = new SceneList(), Quality = launch });
        Assert.Equal(expected, host.Engine.Quality.CurrentLevel);
    }
}
