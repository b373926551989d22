using System.Globalization;
using DuasRodas.Desktop;
using DuasRodas.Game.content;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Desktop;

/// <summary>
/// The game's scenes in the headless harness fed by an input script through the program's own script player,
/// stepped at 60 frames a second.
/// </summary>
internal class HeadlessRun : HeadlessGame
{
    private readonly int _width;
    private readonly int _height;
    private List<ScriptEvent> _events = [];

    /// <param name="script">The input script, in the program's format.</param>
    /// <param name="scene">The scene to start in, by name.</param>
    /// <param name="width">The screen's width.</param>
    /// <param name="height">The screen's height.</param>
    /// <param name="scenes">The scene list; null: the game's.</param>
    /// <param name="seed">The seed of the world's draws, as the program's <c>--seed</c>.</param>
    /// <param name="warmUp">Whether loads end with the program's warm-up.</param>
    public HeadlessRun(string script = "", string scene = "Demo", int width = 1280, int height = 720, SceneList? scenes = null,
        int? seed = null, bool warmUp = false)
        : base("desktop", scenes ?? GameSceneList(), seed: seed, warmUp: warmUp)
    {
        (_width, _height) = (width, height);
        FrameTime = 1f / 60f;
        Player = Play(script);
        Engine.LoadSceneNow(scene);
    }

    public ScriptPlayer Player { get; private set; }

    /// <summary>The time of the script's last event, in seconds from the start; 0 for an empty script.</summary>
    public double ScriptEnd { get; private set; }

    /// <summary>Runs frames of 1/60 s.</summary>
    public void Run(int frames) => Step(frames);

    /// <summary>Runs frames until the game time reaches <paramref name="seconds"/>.</summary>
    public void Until(float seconds)
    {
        while (Engine.Time.GameTime < seconds - 1e-4f) Step();
    }

    /// <summary>Goes on with another script whose times count from now; what the last one held is let go.</summary>
    public void Continue(string script)
    {
        double now = Engine.Time.RealtimeSinceStartup;
        var shifted = string.Join('\n', script.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
        {
            var parts = line.Trim().Split(' ', 2);
            double t = now + double.Parse(parts[0], CultureInfo.InvariantCulture);
            return t.ToString("R", CultureInfo.InvariantCulture) + " " + parts[1];
        }));
        Player = Play(shifted);
    }

    /// <summary>
    /// Adds a line to the script being played, as if it had been written in it; its time must not lie before the
    /// script's last event, so the script stays in time order.
    /// </summary>
    public void Append(string line)
    {
        var errors = new List<string>();
        var added = InputScript.Parse(line, DesktopApp.KnownControls().Contains, errors);
        Assert.Empty(errors);
        foreach (var e in added)
        {
            Assert.True(e.Time >= ScriptEnd, $"\"{line}\" comes before the script's last event at {ScriptEnd} s");
            _events.Add(e);
            ScriptEnd = e.Time;
        }
    }

    private ScriptPlayer Play(string script)
    {
        var errors = new List<string>();
        var events = InputScript.Parse(script, DesktopApp.KnownControls().Contains, errors);
        Assert.Empty(errors);
        ScriptEnd = events.Count == 0 ? 0 : events.Max(e => e.Time);
        _events = events;
        var player = new ScriptPlayer(new HeadlessInput(_width, _height), Engine, events);
        Engine.InputBackend = player;
        return player;
    }

    private static SceneList GameSceneList()
    {
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        return scenes;
    }
}
