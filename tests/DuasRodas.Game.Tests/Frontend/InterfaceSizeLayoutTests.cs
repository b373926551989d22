/*
 * Walks the game's real scenes at several interface sizes and window sizes and collects every
 * layout problem found on the way. Open sets the window and the size preference, loads a scene and
 * lets it settle; the test then brings up one screen after another and calls Check on each. Check
 * adds its findings to a list shared by the whole test, and AssertClean at the end fails with all
 * of them at once. The map test is one long play session, so each step relies on the state the
 * previous one left.
 */
using DuasRodas.Game.content;
using DuasRodas.Game.content.City;
using DuasRodas.Game.content.Custom;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>
/// Every screen of the game at the smallest and the largest interface size, in a 1280 × 720 and a 1920 × 1080 window:
/// nothing runs off the window, nothing lies over anything else, and the riding readouts take the size the player chose.
/// </summary>
public sealed class InterfaceSizeLayoutTests : IDisposable
{
    private readonly WorldTestEngine _t;
    /// <summary>
    /// Gathered over all screens of a test rather than asserted one by one, so the first bad screen
    /// does not hide the later ones.
    /// </summary>
    private readonly List<string> _problems = [];

    public InterfaceSizeLayoutTests()
    {
        var scenes = new SceneList();
        GameScenes.Fill(scenes);
        _t = new WorldTestEngine(scenes);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each row is percent, width, height. Both windows get the extremes 75 and 150; the plain 100
    /// is run only in the smaller one.
    /// </summary>
    public static TheoryData<int, int, int> Sizes() => new()
    {
        { 75, 1280, 720 }, { 150, 1280, 720 }, { 100, 1280, 720 },
        { 75, 1920, 1080 }, { 150, 1920, 1080 },
    };

    private void Open(string scene, int percent, int width, int height)
    {
        _t.Input.State.ScreenWidth = width;
        _t.Input.State.ScreenHeight = height;
        // Set before the load, like the window size, so the scene's canvases start out at the size
        // under test.
        _t.Engine.Prefs.SetInt(PrefKeys.InterfaceScale, percent);
        _t.Engine.LoadSceneNow(scene);
        _t.Step(2);
    }

    private void Check(string screen)
    {
        // A frame runs first, so that what the test has just changed is laid out before it is
        // measured.
        _t.Step();
        foreach (var p in LayoutCheck.Problems(_t.Engine)) _problems.Add($"{screen}: {p}");
        foreach (var f in UiChecks.Find(_t.Engine.EventSystem)) _problems.Add($"{screen}: {f}");
    }

    private void AssertClean() => Assert.True(_problems.Count == 0, string.Join("\n", _problems));

    private static string Size(int percent, int width, int height) => $"{percent} % at {width}x{height}";

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_its_screens_the_lobby_the_workshop_and_the_rider_screen_fit(int percent, int width, int height)
    {
        Open(content.Menu.MenuScenes.MenuName, percent, width, height);
        var screens = _t.Engine.ActiveScene.FindFirst<MenuTelas>()!;
        string[] names = ["principal", "configurações", "músicas", "piloto", "online"];
        for (int i = 0; i < names.Length; i++)
        {
            // The index is what selects the screen; the names array only labels the messages and
            // has to keep the same order.
            screens.Mostrar(i);
            Check($"{Size(percent, width, height)}, menu {names[i]}");
        }
        foreach (var scene in new[] { content.Menu.MenuScenes.LobbyName, CustomScenes.WorkshopName, CustomScenes.RiderName })
        {
            Open(scene, percent, width, height);
            Check($"{Size(percent, width, height)}, {scene}");
        }
        AssertClean();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_of_the_map_fits(int percent, int width, int height)
    {
        string at = Size(percent, width, height);
        Open(CityScenes.MapName, percent, width, height);
        var scene = _t.Engine.ActiveScene;
        // Checked before \"Entendi\" is tapped, since that tap dismisses the help for the rest of
        // the session.
        Check($"{at}, first-time help");
        _t.Tap("Entendi");
        _t.Tap(Key.W);
        Check($"{at}, on foot");
        // In automatic mode the touch controls are hidden while the keyboard is used, hence the
        // tap on W before the plain check. Here they are forced on, and the mode is put back
        // afterwards.
        _t.Engine.Prefs.SetInt(PrefKeys.TouchControlsMode, ControlesNaTela.Sempre);
        Check($"{at}, on foot with the touch controls");
        _t.Engine.Prefs.SetInt(PrefKeys.TouchControlsMode, ControlesNaTela.Automatico);

        // Gets on the bike by a direct call instead of walking up to it. The frames and the W tap
        // that follow let the riding screen settle with the touch controls hidden again.
        scene.FindFirst<character.subirmotoca>()!.EntrarnoCarro();
        _t.Step(5);
        _t.Tap(Key.W);
        Check($"{at}, riding");
        // With the touch controls hidden the readouts take the whole size.
        var riding = scene.Find("CanvasCarro")!.GetComponent<Canvas>()!;
        // The expected factor is the canvas's own scale for this window times the percentage: at
        // 150 it is one and a half times ScaleFor, at 75 three quarters of it.
        Assert.Equal(riding.ScaleFor(width, height) * percent / 100f, riding.ScaleFactor, 3);
        // The fullest the riding screen gets: a trip on, in a work zone, the police after the rider, every notice up.
        scene.FindFirst<world.levaentregaa>()!.Viagem();
        // The notices are switched on by name, hidden ones included. First throws when a name is
        // missing, so a renamed notice fails the test instead of going unchecked.
        foreach (var name in new[] { "Alerta PM", "Dica de trabalho", "Viagem", "Aviso de dinheiro", "Boas-vindas do parque", "Aviso da praça" })
            scene.Walk(includeInactive: true).First(g => g.Name == name).SetActive(true);
        Check($"{at}, riding with every notice");
        _t.Engine.Prefs.SetInt(PrefKeys.TouchControlsMode, ControlesNaTela.Sempre);
        Check($"{at}, riding with the touch controls");
        _t.Engine.Prefs.SetInt(PrefKeys.TouchControlsMode, ControlesNaTela.Automatico);
        _t.Tap(Key.W);

        _t.Tap(Key.Escape);
        Check($"{at}, pause");
        _t.Tap("AbrirConfiguracoes");
        Check($"{at}, settings");
        _t.Tap("AbrirControles");
        Check($"{at}, controls");
        // Rows out of view are clipped and so are not checked on the first pass; scrolling to the
        // end brings the last ones under the check.
        scene.FindFirst<TelaControles>()!.GetComponentInChildren<ScrollRect>()!.VerticalNormalizedPosition = 1f;
        Check($"{at}, controls scrolled to the end");
        _t.Tap("FecharControles");
        _t.Tap("AbrirTela");
        Check($"{at}, display");
        // Three Escapes leave the display screen, the settings and the pause menu in turn. A time
        // scale of 1 proves that the game runs again before F1 is pressed.
        for (int i = 0; i < 3; i++) _t.Tap(Key.Escape);
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
        _t.Tap(Key.F1);
        Check($"{at}, help on F1");
        AssertClean();
    }
}
