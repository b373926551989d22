using DuasRodas.Desktop;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.Tests.Desktop;

/// <summary>The game's scenes in a headless engine fed by an input script, stepped at 60 frames a second.</summary>
internal sealed class HeadlessRun : IDisposable
{
    private readonly GameHost _host;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "duasrodas-desktop-" + Guid.NewGuid().ToString("N"));

    public HeadlessRun(string script = "", string scene = "Demo", int width = 1280, int height = 720)
    {
        _host = GameHost.Start(new GameHostOptions { DataDirectory = _dir, Headless = true, LogToConsole = false, LogToFile = false });
        Engine = _host.Engine;
        var errors = new List<string>();
        var events = InputScript.Parse(script, DesktopApp.KnownControls().Contains, errors);
        Assert.Empty(errors);
        Player = new ScriptPlayer(new HeadlessInput(width, height), Engine, events);
        Engine.InputBackend = Player;
        Engine.LoadSceneNow(scene);
    }

    public Engine Engine { get; }

    public ScriptPlayer Player { get; }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(1f / 60f);
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
