/*
 * Tests the overlays that lie over the map scene: the pause menu, its settings, the peek button
 * and the first-time key help. Open loads a small map whose builder adds these overlays and stores
 * the pause menu in a field, so each load replaces that reference. The help covers a first visit,
 * which is why most tests tap "Entendi" before anything else. Pausing is judged by the engine's
 * time scale together with which panels are active.
 */
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class PauseMenuTests : IDisposable
{
    private readonly MenuTestEngine _t;
    private readonly TestAdsService _ads = new();
    private MenuPausa _pause = null!;

    public PauseMenuTests()
    {
        var scenes = new SceneList()
            .Add("MENU GAMER", s => s.CreateObject("menu"))
            .Add("MAPAOOOO", BuildMap);
        _t = new MenuTestEngine(scenes);
        // Registered before any map is loaded, so the AdsController in the scene works with this
        // service and its count of interstitials can be read.
        _t.Engine.Services.Register<IAdsService>(_ads);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Runs at each load of the map. MapOverlays.Add receives the sun and one effect object along
    /// with the scene, and returns the pause menu that the tests inspect.
    /// </summary>
    private void BuildMap(Scene scene)
    {
        scene.CreateObject("ads").AddComponent(new AdsController());
        var sun = scene.CreateObject("Sol");
        sun.AddComponent(new Light());
        _pause = MapOverlays.Add(scene, sun, [scene.CreateObject("fumaca")]);
    }

    private void Open(int width = 1280, int height = 720)
    {
        _t.Input.State.ScreenWidth = width;
        _t.Input.State.ScreenHeight = height;
        _t.Engine.LoadSceneNow("MAPAOOOO");
        _t.Step();
    }

    /// <summary>
    /// Looked up anew at each use, because a second Open builds a new scene with a new panel. The
    /// search goes by the component, which stays findable while its panel is hidden.
    /// </summary>
    private GameObject Help => _t.Engine.ActiveScene.FindFirst<AjudaTeclas>()!.painel;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_peek_button_stands_clear_below_the_pause_card_and_inside_the_window(int width, int height)
    {
        Open(width, height);
        _t.Tap("Entendi");
        _t.Tap(Key.Escape);
        _t.Step();
        var scene = _t.Engine.ActiveScene;
        var card = scene.Find("Pausa")!.GetComponent<RectTransform>()!.ScreenRect;
        var peek = scene.Find("Espiar")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.False(card.Overlaps(peek), $"the peek button {peek} lies over the card {card}");
        // Screen Y grows downwards, so YMax is the card's lower edge and the button has to start
        // at or beyond it.
        Assert.True(peek.Y >= card.YMax, $"the peek button {peek} is below the card {card}");
        Assert.True(new Rect(0f, 0f, width, height).ContainsRect(peek), $"the peek button {peek} is inside the window");
    }

    [Fact]
    public void Esc_pauses_game_time_and_resumes_it()
    {
        Open();
        _t.Tap("Entendi");
        _t.Tap(Key.Escape);
        Assert.True(_pause.pausado);
        Assert.Equal(0f, _t.Engine.Time.TimeScale);
        Assert.True(_pause.painel.ActiveSelf);
        float before = _t.Engine.Time.GameTime;
        // Frames go on while paused, but game time must not advance, not even by a fraction.
        _t.Step(10);
        Assert.Equal(before, _t.Engine.Time.GameTime);
        _t.Tap(Key.Escape);
        Assert.False(_pause.pausado);
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
        Assert.False(_pause.painel.ActiveSelf);
    }

    [Fact]
    public void The_pause_menu_quits_the_game()
    {
        Open();
        _t.Tap("Entendi");
        _t.Tap("Pausar");
        Assert.False(_t.Engine.QuitRequested);
        _t.Tap("button_exit");
        Assert.True(_t.Engine.QuitRequested, "the pause menu's quit button should quit");
    }

    [Fact]
    public void Holding_the_peek_button_puts_the_pause_card_aside_until_let_go()
    {
        Open();
        _t.Tap("Entendi");
        _t.Tap("Pausar");
        var card = _pause.painel.Transform.Find("Pausa")!.GameObject;
        Assert.True(card.ActiveInHierarchy);
        var es = _t.Engine.EventSystem;
        // The display list is built first so that the control can be found on the current screen.
        // The finger is then put down by hand, since a tap would let go at once.
        es.BuildDisplayList();
        _t.Input.FingerDown(0, es.TouchPointOf(es.FindControl("Espiar")!));
        _t.Step(3);
        // Peeking hides the card and not the panel around it, so the pause itself stays in force.
        Assert.False(card.ActiveSelf, "held, the card steps aside");
        Assert.True(_pause.painel.ActiveSelf, "the game stays paused while peeking");
        _t.Input.FingerUp(0);
        _t.Step();
        Assert.True(card.ActiveSelf, "let go, the card is back");
    }

    [Fact]
    public void The_pause_button_and_continue_do_the_same()
    {
        Open();
        _t.Tap("Entendi");
        _t.Tap("Pausar");
        Assert.True(_pause.pausado);
        _t.Tap("Continuar");
        Assert.False(_pause.pausado);
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
    }

    [Fact]
    public void Settings_open_from_the_pause_menu_and_esc_goes_back_to_it()
    {
        Open();
        _t.Tap("Entendi");
        _t.Tap(Key.Escape);
        _t.Tap("AbrirConfiguracoes");
        Assert.True(_pause.telaConfiguracoes!.ActiveSelf);
        _t.Step();
        _t.Tap("SetQualityLevel-3");
        Assert.Equal(3, _t.Engine.Quality.CurrentLevel);
        // Esc closes one layer at a time: with the settings open it returns to the pause card, and
        // does not resume the game.
        _t.Tap(Key.Escape);
        Assert.False(_pause.telaConfiguracoes.ActiveSelf);
        Assert.True(_pause.painel.ActiveSelf);
        Assert.True(_pause.pausado, "still paused");
    }

    [Fact]
    public void Back_to_the_menu_runs_time_again_and_loads_MENU_GAMER_2_s_later_with_an_interstitial()
    {
        Open();
        _t.Tap("Entendi");
        _t.StepSeconds(0.5f);
        _t.Tap(Key.Escape);
        _t.Tap("VoltarAoMenu");
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
        Assert.Equal(1, _ads.InterstitialsShown);
        // The two waits bracket the 2 s delay: at 1.8 s the map is still active, at 2.1 s the menu
        // is.
        _t.StepSeconds(1.8f);
        Assert.Equal("MAPAOOOO", _t.Engine.ActiveScene.Name);
        _t.StepSeconds(0.3f);
        Assert.Equal("MENU GAMER", _t.Engine.ActiveScene.Name);
    }

    [Fact]
    public void A_scene_change_while_paused_leaves_time_running()
    {
        Open();
        _t.Tap("Entendi");
        _t.Tap(Key.Escape);
        // This load bypasses the pause menu's buttons. The time scale belongs to the engine and
        // not to the scene, so if it stayed at 0 the next scene would start frozen.
        _t.Engine.LoadSceneNow("MENU GAMER");
        Assert.Equal(1f, _t.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_help_shows_the_first_time_only_and_on_F1()
    {
        Open();
        Assert.True(Help.ActiveSelf, "first map: the help is up");
        _t.Tap("Entendi");
        Assert.False(Help.ActiveSelf);
        Assert.Equal(1, _t.Engine.Prefs.GetInt(AjudaTeclas.ChaveVista, 0));
        // The engine and its preferences are the same as before, so the stored flag keeps the help
        // closed in the newly built scene.
        Open();
        Assert.False(Help.ActiveSelf, "second time: no help");
        _t.Tap(Key.F1);
        Assert.True(Help.ActiveSelf);
        _t.Tap(Key.F1);
        Assert.False(Help.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Nothing_overlaps_in_the_help_the_pause_menu_or_its_settings(int width, int height)
    {
        Open(width, height);
        // Checked three times, since each step shows another overlay: first the help that a first
        // visit opens, then the pause menu, then its settings.
        Assert.Empty(LayoutCheck.Problems(_t.Engine));
        _t.Tap("Entendi");
        _t.Tap(Key.Escape);
        Assert.Empty(LayoutCheck.Problems(_t.Engine));
        _t.Tap("AbrirConfiguracoes");
        _t.Step();
        var problems = LayoutCheck.Problems(_t.Engine);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
