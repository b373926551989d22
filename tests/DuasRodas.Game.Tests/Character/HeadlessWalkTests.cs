using System.Numerics;
using System.Text.Json;
using DuasRodas.Desktop;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.Tests.Desktop;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Character;

/// <summary>
/// The on-foot scene played by an input script through the desktop's own script player, at 60 frames a second, with
/// the run report's "player" field read along the way.
/// </summary>
public class HeadlessWalkTests
{
    // Walk forward into the bike's entry zone, get on with E, ride 5 s, then brake.
    private const string Script = """
        # on foot: the rider starts 7 m from the bike, facing its entry zone
        0.2 down W
        1.4 up W
        1.8 tap E
        # riding
        2.2 down W
        7.2 up W
        7.2 down S
        """;

    private sealed class Run(string script) : HeadlessRun(script, CharacterScene.Name, scenes: CharacterScenes())
    {
        public JsonElement PlayerReport()
        {
            var fields = new Dictionary<string, Func<Engine, object?>> { ["player"] = CharacterReport.Player };
            using var doc = JsonDocument.Parse(RunReport.Build(Engine, new FrameStats(), fields));
            return doc.RootElement.GetProperty("player").Clone();
        }

        private static SceneList CharacterScenes()
        {
            var scenes = new SceneList();
            CharacterScene.Register(scenes);
            return scenes;
        }
    }

    [Fact]
    public void The_script_walks_to_the_bike_rides_it_and_gets_off_at_the_exit_point()
    {
        using var run = new Run(Script);
        Assert.Equal("onFoot", run.PlayerReport().GetProperty("state").GetString());

        run.Until(1.7f);
        var getOn = run.Engine.ActiveScene.Find("EntrarnoCarro");
        Assert.True(getOn is { ActiveSelf: true }, "standing in the entry zone shows the get-on button");

        run.Until(2.2f);
        var riding = run.PlayerReport();
        Assert.Equal("riding", riding.GetProperty("state").GetString());
        var start = Position(riding);

        run.Until(7.2f);
        var rode = Position(run.PlayerReport());
        Assert.True(Vector3.Distance(start, rode) > 10f, $"5 s of throttle carried the bike from {start} to {rode}");
        Assert.Equal("riding", run.PlayerReport().GetProperty("state").GetString());

        // Brake until the bike is nearly still (the get-off button shows), let go and get off with F.
        var moto = run.Engine.ActiveScene.FindWithTag("Motos")!.GetComponent<DuasRodas.Game.bike.davidamotofisi>()!;
        var getOff = moto.botaosairentra!;
        while (!getOff.ActiveSelf && run.Engine.Time.GameTime < 20f) run.Engine.Frame(1f / 60f);
        Assert.True(getOff.ActiveSelf, "braking brings the bike nearly to a stop and shows the get-off button");
        // The rider gets off a bike that has stopped rolling, so its exit point stays where the rider lands.
        while (moto.currentSpeed > 0.05f && run.Engine.Time.GameTime < 25f) run.Engine.Frame(1f / 60f);
        run.Continue("0.3 tap F");
        run.Until(run.Engine.Time.GameTime + 0.6f);
        var after = run.PlayerReport();
        Assert.Equal("onFoot", after.GetProperty("state").GetString());
        var zone = run.Engine.ActiveScene.FindWithTag("SpawnEntrarSairCarro")!.Transform.Position;
        var at = Position(after);
        Assert.True(Vector3.Distance(new Vector3(zone.X, 0f, zone.Z), new Vector3(at.X, 0f, at.Z)) < 0.05f,
            $"the rider stands at the exit point {zone}, not {at}");
        Assert.True(MathF.Abs(at.Y - zone.Y) < 0.2f, $"on the ground by the bike: rider {at}, exit point {zone}");

        var log = run.Engine.Log.Tail.ToList();
        int on = log.IndexOf("entrou"), off = log.IndexOf("saiu");
        Assert.True(on >= 0 && off > on, "the log says entrou, then saiu");
        Assert.Equal(0, run.Engine.Log.ExceptionCount);
    }

    private static Vector3 Position(JsonElement player)
    {
        var p = player.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
