using System.Text.Json;
using DuasRodas.Desktop;
using DuasRodas.Game.content.Menu;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>The menu driven by an input script through the program's own script player, read back from its report.</summary>
public sealed class MenuScriptRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-menu-script-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Fact]
    public void Browsing_to_bike_3_selecting_and_playing_ends_in_the_map_with_IdBike_3()
    {
        const string script = """
            # browse to bike 3, select it, play
            0.5 tap RightArrowButton
            0.8 tap RightArrowButton
            1.1 tap RightArrowButton
            1.5 tap SelectMotoButton
            2.0 tap PlayGame
            """;
        var scenes = new SceneList();
        MenuScenes.Register(scenes);
        scenes.Add(MenuScenes.MapName, s => s.CreateObject("mapa"));
        using var host = GameHost.Start(new GameHostOptions { Scenes = scenes, DataDirectory = _dir, Headless = true, LogToConsole = false, LogToFile = false });
        var engine = host.Engine;
        var errors = new List<string>();
        var events = InputScript.Parse(script, DesktopApp.KnownControls().Contains, errors);
        Assert.Empty(errors);
        engine.InputBackend = new ScriptPlayer(new HeadlessInput(1280, 720), engine, events);
        engine.LoadSceneNow(MenuScenes.MenuName);
        var stats = new FrameStats();
        for (int i = 0; i < 200; i++)
        {
            engine.Frame(1f / 60f);
            stats.Add(0.1);
        }

        using var report = JsonDocument.Parse(RunReport.Build(engine, stats, new Dictionary<string, Func<Engine, object?>>()));
        var root = report.RootElement;
        Assert.Equal("MAPAOOOO", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("prefs").GetProperty("IdBike").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
    }
}
