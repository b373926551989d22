/*
 * Plays a timed input script against the menu scene and judges the run by the JSON report built
 * from the engine afterwards: the scene it ended in, the stored bike and the number of exceptions.
 * The same route is tapped directly in MenuSceneTests; here the script's parsing and timing are
 * part of the test.
 */
using System.Text.Json;
using DuasRodas.Desktop;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>The menu driven by an input script through the program's own script player, read back from its report.</summary>
public sealed class MenuScriptRunTests
{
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
        using var run = new HeadlessRun(script, MenuScenes.MenuName, scenes: scenes);
        var engine = run.Engine;
        var stats = new FrameStats();
        // The 200 steps have to reach past the last tap at 2.0 s and the map load that follows.
        // The 0.1 goes into the report's statistics and does not drive the script's clock.
        for (int i = 0; i < 200; i++)
        {
            run.Step();
            stats.Add(0.1);
        }

        using var report = JsonDocument.Parse(RunReport.Build(engine, stats, new Dictionary<string, Func<Engine, object?>>()));
        var root = report.RootElement;
        Assert.Equal("MAPAOOOO", root.GetProperty("scene").GetString());
        Assert.Equal(3, root.GetProperty("prefs").GetProperty("IdBike").GetInt32());
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
    }
}
