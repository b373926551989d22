/*
 * Plays the controls and display screens with simulated taps, keys and fingers over a paused map
 * scene, then checks what the player sees against what is bound and saved. The constructor
 * prepares a small map scene; each test starts with Open, which loads it and walks Esc, settings,
 * controls, so later Esc presses unwind a known stack of screens. A key change has two steps that
 * share the screen's waiting state: a tap on a slot's button starts the wait, and the next
 * accepted key ends it. The tests therefore depend on the order of their taps.
 */
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>The controls screen, reached as a player reaches it: Esc, Configurações, Controles.</summary>
public sealed class ControlsScreenTests : IDisposable
{
    private readonly MenuTestEngine _t;

    public ControlsScreenTests()
    {
        // The scene name has to match the one Open loads. The map itself is only a light;
        // MapOverlays.Add brings in the menus that the tests walk through.
        var scenes = new SceneList().Add("MAPAOOOO", scene =>
        {
            var sun = scene.CreateObject("Sol");
            sun.AddComponent(new Light());
            MapOverlays.Add(scene, sun, []);
        });
        _t = new MenuTestEngine(scenes);
        // Stored before any scene loads, so the flag is already set when the map starts and Open's
        // first Escape can go to the pause menu.
        _t.Engine.Prefs.SetInt(AjudaTeclas.ChaveVista, 1);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Looked up afresh at each use, inactive objects included, so a test can still read the screen
    /// after Esc has closed it.
    /// </summary>
    private TelaControles Screen => _t.Engine.ActiveScene.FindFirst<TelaControles>(includeInactive: true)!;

    private string Notice => Screen.aviso!.Value;

    /// <summary>
    /// Reads the label as the player sees it, not the binding behind it. The tests compare it with
    /// ControlBindings and the preferences separately, since a label could change without the key
    /// being bound or saved.
    /// </summary>
    private string Shown(string action, BindSlot slot) => Screen.rotulos[(action, slot)].Value;

    /// <summary>
    /// The window size is set before the scene loads, so the very first layout already uses it. The
    /// closing assertion makes a broken path through the menus fail here rather than in a later
    /// check.
    /// </summary>
    private void Open(int width = 1280, int height = 720)
    {
        _t.Input.State.ScreenWidth = width;
        _t.Input.State.ScreenHeight = height;
        _t.Engine.LoadSceneNow("MAPAOOOO");
        _t.Step();
        _t.Tap(Key.Escape);
        _t.Tap("AbrirConfiguracoes");
        _t.Tap("AbrirControles");
        Assert.True(Screen.GameObject.ActiveSelf, "the controls screen is open");
    }

    [Fact]
    public void A_key_is_changed_by_pressing_the_new_one_a_taken_key_is_refused_and_the_defaults_come_back()
    {
        Open();
        Assert.Equal("H", Shown("Buzina", BindSlot.Key));
        _t.Tap("TrocarTecla-Buzina");
        // While the slot waits for a key, its label shows an ellipsis instead of the old key.
        Assert.Equal("…", Shown("Buzina", BindSlot.Key));

        _t.Tap(Key.W);
        // W already drives «Acelerar», so it is refused: the notice names the owner, H stays
        // bound, and the slot goes on waiting. That is why J can follow below without another tap
        // on the button.
        Assert.Contains("«Acelerar»", Notice, StringComparison.Ordinal);
        Assert.Equal(Key.H, ControlBindings.For(_t.Engine).Get("Buzina", BindSlot.Key));
        Assert.Equal(("Buzina", BindSlot.Key), Screen.Esperando);

        _t.Tap(Key.J);
        Assert.Null(Screen.Esperando);
        Assert.Equal("J", Shown("Buzina", BindSlot.Key));
        // The accepted key is in the preferences at once, without closing the screen.
        Assert.Equal("J", _t.Engine.Prefs.GetString("Controle.Buzina.Tecla"));

        _t.Tap("TrocarBotao-Buzina");
        _t.Tap(Key.K);
        // A keyboard key is no answer for a pad slot. It brings a notice and leaves the wait open,
        // so the pad button pressed next is still taken as the answer.
        Assert.Contains("botão do controle", Notice, StringComparison.Ordinal);
        _t.Tap(Key.PadRight);
        Assert.Contains("«Pagar a multa»", Notice, StringComparison.Ordinal);
        // Every pad button has an action: the fine's is freed for the horn.
        Assert.Equal(BindOutcome.Bound, ControlBindings.For(_t.Engine).TryBind("PagarMulta", BindSlot.Pad, Key.None, out _));
        // The wait has outlived both refusals, and binding Key.None has just emptied the slot that
        // held this button, so the same press is now accepted.
        _t.Tap(Key.PadRight);
        Assert.Equal("Pad →", Shown("Buzina", BindSlot.Pad));

        _t.Tap("TrocarTecla2-Acelerar");
        // During a wait Delete is not bound as a key but empties the slot, which then shows a
        // dash.
        _t.Tap(Key.Delete);
        Assert.Equal("—", Shown("Acelerar", BindSlot.AltKey));

        // Restoring covers a changed slot (J back to H) and an emptied one (the dash back to ↑),
        // and the default is written to the preferences as well.
        _t.Tap("RestaurarPadroes");
        Assert.Equal("H", Shown("Buzina", BindSlot.Key));
        Assert.Equal("↑", Shown("Acelerar", BindSlot.AltKey));
        Assert.Equal("H", _t.Engine.Prefs.GetString("Controle.Buzina.Tecla"));
    }

    [Fact]
    public void Esc_cancels_a_change_then_closes_the_screen_back_to_the_settings_and_the_game_stays_paused()
    {
        Open();
        _t.Tap("TrocarTecla-Frear");
        // The first Escape is spent on cancelling the wait: the screen stays open and S stays
        // bound. Only the second one, with nothing waiting, closes the screen.
        _t.Tap(Key.Escape);
        Assert.Null(Screen.Esperando);
        Assert.True(Screen.GameObject.ActiveSelf);
        Assert.Equal(Key.S, ControlBindings.For(_t.Engine).Get("Frear", BindSlot.Key));

        _t.Tap(Key.Escape);
        Assert.False(Screen.GameObject.ActiveSelf);
        Assert.True(_t.Engine.ActiveScene.Find("Canvas Pausa")!.Transform.Find("TelaConfiguracoes")!.GameObject.ActiveSelf, "back on the settings");
        Assert.Equal(0f, _t.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_mouse_and_touch_settings_are_saved()
    {
        Open();
        var screen = Screen;
        screen.sensibilidade!.SetValue(2f);
        screen.inverter!.SetIsOn(true);
        screen.controlesNaTela!.SetValue(ControlesNaTela.Nunca);
        Assert.Equal(2f, _t.Engine.Prefs.GetFloat(PrefKeys.MouseSensitivity));
        Assert.Equal(1, _t.Engine.Prefs.GetInt(PrefKeys.MouseInvert));
        Assert.Equal(ControlesNaTela.Nunca, _t.Engine.Prefs.GetInt(PrefKeys.TouchControlsMode));
        // The percentage label is read only after a frame has run; a sensitivity of 2 reads as 200
        // %.
        _t.Step();
        Assert.Equal("200 %", screen.valorSensibilidade!.Value);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_display_screen_saves_each_choice_and_Esc_goes_back_to_the_settings(int width, int height)
    {
        Open(width, height);
        // Open ends on the controls screen, so that one is closed first to get back to the
        // settings, where the display screen's button is.
        _t.Tap("FecharControles");
        _t.Tap("AbrirTela");
        var display = _t.Engine.ActiveScene.FindFirst<TelaExibicao>(includeInactive: true)!;
        Assert.True(display.GameObject.ActiveSelf);
        var problems = LayoutCheck.Problems(_t.Engine);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        _t.Tap("VelocidadeKmh");
        _t.Tap("TelaCheia");
        _t.Tap("SincroniaVertical");
        // Choice 2 of the window size is saved as the index 2, while choice 2 of the frame limit
        // is saved as the number 60.
        display.tamanho!.SetValue(2);
        display.limite!.SetValue(2);
        // The scale is snapped before it is saved: 123 becomes 125, which Escala then returns as
        // 1.25.
        display.escala!.SetValue(123f);
        // Vertical sync is read with a default of 1 and expected to be 0, so a choice that was
        // never saved would fail the comparison.
        Assert.Equal([1, 1, 0, 2, 60, 125], new[]
        {
            _t.Engine.Prefs.GetInt(PrefKeys.SpeedKmh), _t.Engine.Prefs.GetInt(PrefKeys.FullScreen), _t.Engine.Prefs.GetInt(PrefKeys.VSync, 1),
            _t.Engine.Prefs.GetInt(PrefKeys.WindowSize), _t.Engine.Prefs.GetInt(PrefKeys.FrameCap), _t.Engine.Prefs.GetInt(PrefKeys.InterfaceScale),
        });
        Assert.Equal(1.25f, TelaExibicao.Escala(_t.Engine.Prefs));

        _t.Tap(Key.Escape);
        Assert.False(display.GameObject.ActiveSelf);
        Assert.Equal(0f, _t.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_list_has_a_bar_that_drags_it_to_the_last_action()
    {
        Open();
        var list = Screen.GetComponentInChildren<ScrollRect>()!;
        var bar = Screen.GetComponentInChildren<Scrollbar>()!;
        // Laid out as drawing lays it out: the screen opened in the last frame's interface step.
        _t.Engine.EventSystem.BuildDisplayList();
        var view = list.RectTransform.ScreenRect;
        var last = _t.Engine.EventSystem.FindControl("TrocarTecla-" + ControlBindings.Actions[^1].Id)!;
        Assert.False(view.ContainsRect(last.RectTransform.ScreenRect), "the last action is out of view at first");
        Assert.True(bar.VisibleFraction < 1f, "the bar's handle shows that part of the list is out of view");

        // The drag moves by the bar's whole height from the handle's centre, further than the
        // handle can travel, so the list must stop at its end, position 1.
        var handle = bar.Handle!.ScreenRect.Center;
        _t.Input.FingerDown(0, handle);
        // Press, move and release each get their own frame, so that the interface sees a drag and
        // not just the last state of the finger.
        _t.Step();
        _t.Input.FingerDown(0, handle + new System.Numerics.Vector2(0f, bar.RectTransform.ScreenRect.Height));
        _t.Step();
        _t.Input.FingerUp(0);
        _t.Step();
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);
        Assert.True(view.ContainsRect(last.RectTransform.ScreenRect), "the last action shows");
        // The drag must not count as a tap on one of the key buttons it passes.
        Assert.Null(Screen.Esperando);
    }

    [Fact]
    public void Full_screen_and_the_screenshot_change_keys_like_any_action_and_a_key_answered_acts_nowhere_else()
    {
        Open();
        var keys = _t.Engine.Services.Find<ProgramKeys>()!;
        _t.Tap(Key.F12);
        // Asking takes the request away, so a second call without a new key press returns false.
        Assert.True(keys.TakeScreenshot(), "F12 asks for a screenshot");
        Assert.False(keys.TakeScreenshot(), "once");

        // The row for full screen is brought into view first, because its button has to be tapped.
        Screen.GetComponentInChildren<ScrollRect>()!.VerticalNormalizedPosition = 1f;
        _t.Tap("TrocarTecla-TelaCheia");
        _t.Tap(Key.F12);
        Assert.Contains("«Captura de tela»", Notice, StringComparison.Ordinal);
        Assert.False(keys.TakeScreenshot(), "a key the screen waits for is its answer, not a screenshot");
        _t.Tap(Key.F9);
        Assert.Equal("F9", Shown("TelaCheia", BindSlot.Key));
        Assert.False(keys.TakeFullScreen(), "the answer does not toggle full screen");

        _t.Tap("FecharControles");
        _t.Tap("AbrirTela");
        var display = _t.Engine.ActiveScene.FindFirst<TelaExibicao>(includeInactive: true)!;
        // The display screen's caption carries the key now bound, not a fixed F11.
        Assert.Equal("Tela cheia (F9)", display.telaCheia!.GetComponentInChildren<Text>()!.Value);
        _t.Tap(Key.F11);
        Assert.False(keys.TakeFullScreen(), "F11 is free now");
        _t.Tap(Key.F9);
        Assert.True(keys.TakeFullScreen(), "F9 toggles full screen");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Nothing_on_the_controls_screen_overlaps(int width, int height)
    {
        Open(width, height);
        var problems = LayoutCheck.Problems(_t.Engine);
        // Both checkers feed one list, so a failure reports the findings of both together.
        problems.AddRange(UiChecks.Find(_t.Engine.EventSystem).Select(f => f.ToString()));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
