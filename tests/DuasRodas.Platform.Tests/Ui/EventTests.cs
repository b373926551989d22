/*
 * Drives the interface's event handling through a headless-style cycle: input state is set on the
 * fixture, a step runs a frame, and the test reads what the controls reported. Build makes the
 * shared scene, with one button bound by name to an operation of MenuProbe and one whose press,
 * release and click listeners write into Menu.Events. The tests then touch, hold keys, hide or
 * cover controls and compare those two records in order. Input has no effect on the records until
 * a step runs, so each change that must be seen separately needs its own step.
 */
using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Tests.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Tests.Ui;

public class EventTests
{
    /// <summary>
    /// Holds what the scene callback creates, so that tests can reach it after the fixture is
    /// built. The null! fields are filled by Build before it returns.
    /// </summary>
    private sealed class Menu
    {
        public MenuProbe Probe = null!;
        public Button Play = null!;
        public Button Gas = null!;
        public Canvas Canvas = null!;
        public List<string> Events = [];
    }

    /// <summary>
    /// Returns after one step, so rectangles are laid out before a test reads or taps them. At 1280
    /// × 720 Play covers 540..740 × 330..390 and Gas covers 1140..1260 × 580..700. The caller owns
    /// the fixture and must dispose it, which is why each test takes it into a using variable.
    /// </summary>
    private static (SceneFixture, Menu) Build(int w = 1280, int h = 720)
    {
        var m = new Menu();
        var f = new SceneFixture(s =>
        {
            m.Probe = s.CreateObject("Menu").AddComponent<MenuProbe>();
            m.Canvas = UiFactory.Canvas(s);
            m.Play = UiFactory.Button(m.Canvas.Transform, "Jogar", m.Probe, "PlayGame", keys: Key.Enter);
            m.Play.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 60f));
            m.Gas = UiFactory.Button(m.Canvas.Transform, "RightArrowButton", "", Key.Right, Key.PadRB);
            m.Gas.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-20f, -20f));
            // The three listeners share one list so that the order between press, release and
            // click can be checked, not just their number.
            m.Gas.OnPress.AddListener(() => m.Events.Add("press"));
            m.Gas.OnRelease.AddListener(() => m.Events.Add("release"));
            m.Gas.OnClick.AddListener(() => m.Events.Add("click"));
        }, w, h);
        f.Step();
        return (f, m);
    }

    [Theory]
    [InlineData(1280, 720, 640f, 360f)]
    [InlineData(1920, 1080, 960f, 540f)]
    public void A_tap_on_a_button_calls_its_operation_once(int w, int h, float x, float y)
    {
        var (f, m) = Build(w, h);
        using var _ = f;
        f.Tap(new Vector2(x, y));
        Assert.Equal(["PlayGame"], m.Probe.Calls);
    }

    [Fact]
    public void Press_and_release_come_as_the_finger_goes_down_and_up_and_a_slide_off_does_not_click()
    {
        var (f, m) = Build();
        using var _ = f;
        var centre = m.Gas.RectTransform.ScreenRect.Center;
        f.Input.FingerDown(3, centre);
        f.Step();
        Assert.Equal(["press"], m.Events);
        Assert.True(m.Gas.IsPressed);
        // Holding for five more frames must add nothing: a press is reported on the change, not on
        // each frame.
        f.Step(5);
        Assert.Equal(["press"], m.Events);
        // A second FingerDown with the same id moves that finger. (100, 100) is far outside Gas,
        // so the later lift gives a release but no click.
        f.Input.FingerDown(3, new Vector2(100f, 100f)); // slid off
        f.Step();
        f.Input.FingerUp(3);
        f.Step();
        Assert.Equal(["press", "release"], m.Events);
        Assert.False(m.Gas.IsPressed);
    }

    [Fact]
    public void A_key_holds_its_button_pressed_and_clicks_it_when_let_go()
    {
        var (f, m) = Build();
        using var _ = f;
        f.Input.Press(Key.Right);
        f.Step(3);
        Assert.Equal(["press"], m.Events);
        Assert.True(m.Gas.IsPressed);
        f.Input.Release(Key.Right);
        f.Step();
        Assert.Equal(["press", "release", "click"], m.Events);
    }

    [Fact]
    public void A_finger_and_a_key_together_press_once_and_release_once()
    {
        var (f, m) = Build();
        using var _ = f;
        // The key goes down first and the finger joins it. The button counts as pressed while
        // either holds it, so letting the key go gives a click but no release, and the finger's
        // lift gives the one release and a second click.
        f.Input.Press(Key.PadRB);
        f.Step();
        f.Input.FingerDown(0, m.Gas.RectTransform.ScreenRect.Center);
        f.Step();
        f.Input.Release(Key.PadRB);
        f.Step();
        Assert.True(m.Gas.IsPressed);
        f.Input.FingerUp(0);
        f.Step();
        Assert.Equal(["press", "click", "release", "click"], m.Events);
    }

    [Fact]
    public void Hiding_a_held_button_releases_it_without_a_click()
    {
        var (f, m) = Build();
        using var _ = f;
        f.Input.Press(Key.Right);
        f.Step();
        m.Gas.GameObject.SetActive(false);
        f.Step();
        Assert.Equal(["press", "release"], m.Events);
        // The key is let go and the button shown again before the next step, so the button returns
        // with nothing holding it. The two steps show that no late click or second release
        // follows.
        f.Input.Release(Key.Right);
        m.Gas.GameObject.SetActive(true);
        f.Step(2);
        Assert.Equal(["press", "release"], m.Events);
    }

    [Fact]
    public void The_top_most_element_takes_the_touch_and_a_panel_over_a_button_blocks_it()
    {
        var (f, m) = Build();
        using var _ = f;
        // Added after Play on the same canvas, so it lies on top. Its 400 × 400 square covers
        // 440..840 × 160..560, all of Play.
        var cover = UiFactory.Panel(m.Canvas.Transform, "Cobertura");
        cover.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f));
        f.Step();
        f.Tap(new Vector2(640f, 360f));
        Assert.Empty(m.Probe.Calls);
        Assert.True(f.Engine.EventSystem.IsOverUi(new Vector2(640f, 360f)));
        // The cover stays visible and in place; only its part in hit testing ends, and the same
        // tap now reaches Play.
        cover.RaycastTarget = false;
        f.Tap(new Vector2(640f, 360f));
        Assert.Equal(["PlayGame"], m.Probe.Calls);
    }

    [Fact]
    public void A_higher_canvas_is_hit_first_and_a_see_through_group_lets_touches_pass()
    {
        var (f, m) = Build();
        using var _ = f;
        // The sort order puts this canvas above the menu's, and its stretched panel takes touches
        // anywhere on the screen until the group stops blocking them.
        var top = UiFactory.Canvas(f.Scene, "Topo", sortOrder: 10);
        var blocker = UiFactory.Panel(top.Transform, "Tudo");
        blocker.RectTransform.Stretch();
        f.Step();
        f.Tap(new Vector2(640f, 360f));
        Assert.Empty(m.Probe.Calls);
        top.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        f.Step();
        f.Tap(new Vector2(640f, 360f));
        Assert.Equal(["PlayGame"], m.Probe.Calls);
    }

    [Fact]
    public void Operations_take_their_int_or_string_argument_and_copies_call_the_copy()
    {
        MenuProbe? probe = null;
        Button? template = null;
        using var f = new SceneFixture(s =>
        {
            var c = UiFactory.Canvas(s);
            // The template is created outside the scene and only its copy is placed in it, so
            // FindAll later returns just the copy's two buttons. Their operations must now go to
            // the copy's own probe, not to the one they were bound to.
            var holder = new GameObject("Painel");
            holder.AddComponent<MenuProbe>();
            holder.AddComponent<RectTransform>().Stretch();
            template = UiFactory.Button(holder.Transform, "Alta", holder.GetComponent<MenuProbe>()!, "SetQualityLevel", 5);
            UiFactory.Button(holder.Transform, "Loja", holder.GetComponent<MenuProbe>()!, "Abrir", "loja");
            var copy = s.Instantiate(holder, parent: c.Transform);
            probe = copy.GetComponent<MenuProbe>();
        });
        f.Step();
        var buttons = f.Scene.FindAll<Button>();
        // A button made with a target takes the operation as its name; "Alta" and "Loja" are only
        // captions. The placing loop relies on this.
        Assert.Equal(["SetQualityLevel", "Abrir"], buttons.Select(b => b.Name));
        foreach (var b in buttons)
        {
            // Puts the buttons at 0..100 × 0..50 and 0..100 × 100..150, clear of each other, so
            // each tap below hits one of them.
            b.RectTransform.Place(Vector2.Zero, new Vector2(100f, 50f), new Vector2(0f, b.Name == "Abrir" ? 100f : 0f));
        }
        f.Step();
        f.Tap(new Vector2(50f, 25f));
        f.Tap(new Vector2(50f, 125f));
        Assert.Equal(["SetQualityLevel(5)", "Abrir(loja)"], probe!.Calls);
        Assert.Empty(template!.GetComponentInParent<MenuProbe>()!.Calls);
    }

    [Fact]
    public void Binding_an_operation_that_does_not_exist_is_refused()
    {
        var (f, m) = Build();
        using var _ = f;
        // The name and the argument type are checked when binding, not at the first click: no such
        // method in one case, a string for an int parameter in the other.
        Assert.Throws<ArgumentException>(() => m.Play.Bind(m.Probe, "PlayGmae"));
        Assert.Throws<ArgumentException>(() => m.Play.Bind(m.Probe, "SetQualityLevel", "cinco"));
    }

    [Fact]
    public void An_operation_that_throws_is_logged_and_the_game_goes_on()
    {
        var (f, m) = Build();
        using var _ = f;
        // Play already calls PlayGame from Build, so Boom runs between two PlayGame calls. Both
        // being recorded shows that a throwing operation does not stop those after it.
        m.Play.Bind(m.Probe, "Boom");
        m.Play.Bind(m.Probe, "PlayGame");
        f.Tap(new Vector2(640f, 360f));
        Assert.Equal(["PlayGame", "PlayGame"], m.Probe.Calls);
        Assert.Equal(1, f.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void The_finger_that_went_down_on_the_interface_is_known_as_such()
    {
        var (f, m) = Build();
        using var _ = f;
        f.Input.FingerDown(0, new Vector2(640f, 360f));
        // This point lies on neither button, so the second finger counts as being off the
        // interface although the first is on it in the same frame.
        f.Input.FingerDown(1, new Vector2(100f, 600f));
        f.Step();
        Assert.True(f.Engine.EventSystem.IsPointerOverUi(0));
        Assert.False(f.Engine.EventSystem.IsPointerOverUi(1));
    }

    [Fact]
    public void Controls_are_found_by_name_while_shown()
    {
        var (f, m) = Build();
        using var _ = f;
        // The lookup uses the button's name, here the operation name it was created with, and not
        // its caption "Jogar".
        Assert.Same(m.Play, f.Engine.EventSystem.FindControl("PlayGame"));
        m.Play.GameObject.SetActive(false);
        Assert.Null(f.Engine.EventSystem.FindControl("PlayGame"));
    }
}
