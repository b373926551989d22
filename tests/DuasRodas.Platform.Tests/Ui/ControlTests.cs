/*
 * Drives the interface controls with scripted taps, keys, typed text and drags, and checks both
 * their values and the events they raise. With builds a canvas holding the control under test and
 * returns the running fixture, which the test owns and disposes. Input is set on the fixture and
 * takes effect when a frame is stepped, so each press or move is followed by Step. A MenuProbe
 * records button calls, which lets tests prove that a click did not get through.
 */
using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Tests.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Tests.Ui;

public class ControlTests
{
    private static SceneFixture With<T>(Func<Canvas, T> make, out T control, int w = 1280, int h = 720)
    {
        // A lambda cannot capture an out parameter, so the control passes through this local. The
        // fixture's constructor runs the callback, so it is filled before the first frame.
        T? made = default;
        var f = new SceneFixture(s => made = make(UiFactory.Canvas(s)), w, h);
        f.Step();
        control = made!;
        return f;
    }

    [Fact]
    public void A_toggle_flips_on_click_and_says_so()
    {
        using var f = With(c =>
        {
            var t = UiFactory.Toggle(c.Transform, "Sombras", "Sombras", true, Key.T);
            t.RectTransform.Place(Vector2.Zero, new Vector2(260f, 44f));
            return t;
        }, out var toggle);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        f.Tap(new Vector2(150f, 22f));
        Assert.False(toggle.IsOn);
        f.Input.Press(Key.T);
        // The press needs a frame of its own to be noticed, and so does the release. Holding the
        // key for one frame flips the toggle once.
        f.Step();
        f.Input.Release(Key.T);
        f.Step();
        Assert.True(toggle.IsOn);
        // The toggle starts on, so the tap reports false and the key reports true.
        Assert.Equal([false, true], seen);
        f.Engine.EventSystem.Refresh(); // looks follow the state when the interface is next laid out
        Assert.True(toggle.Graphic!.Enabled);
    }

    [Fact]
    public void A_dropdown_opens_on_a_tap_and_a_tap_on_an_option_picks_it()
    {
        using var f = With(c =>
        {
            var d = UiFactory.Dropdown(c.Transform, "Som", ["Ligado", "Desligado", "Só música"]);
            // The box spans y 20 to 72, so option 0 covers 72 to 112 and option 1 begins at 112.
            d.RectTransform.Place(Vector2.Zero, new Vector2(300f, 52f), new Vector2(20f, 20f));
            return d;
        }, out var dropdown);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        f.Tap(new Vector2(100f, 40f));
        Assert.True(dropdown.IsExpanded);
        // The event system keeps track of the open dropdown, which lets it route the next tap to
        // the options first.
        Assert.Same(dropdown, f.Engine.EventSystem.Expanded);
        // Options sit under the dropdown, 40 high each: option 1 spans y 112..152.
        f.Tap(new Vector2(100f, 130f));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal([1], seen);
        Assert.Equal("Desligado", dropdown.CaptionText!.Value);
    }

    [Fact]
    public void A_tap_outside_an_open_dropdown_closes_it_and_presses_nothing_else()
    {
        MenuProbe? probe = null;
        using var f = With(c =>
        {
            probe = c.GameObject.AddComponent<MenuProbe>();
            var b = UiFactory.Button(c.Transform, "Jogar", probe, "PlayGame");
            // Anchored to the bottom right corner, the button spans x 1080 to 1280 and y 660 to
            // 720. The second tap below hits its middle and would press it if the dropdown were
            // closed.
            b.RectTransform.Place(new Vector2(1f, 1f), new Vector2(200f, 60f));
            var d = UiFactory.Dropdown(c.Transform, "Qualidade", ["Baixo", "Médio", "Ultra"]);
            d.RectTransform.Place(Vector2.Zero, new Vector2(300f, 52f));
            return d;
        }, out var dropdown);
        f.Tap(new Vector2(100f, 20f));
        Assert.True(dropdown.IsExpanded);
        f.Tap(new Vector2(1180f, 690f));
        Assert.False(dropdown.IsExpanded);
        // The closing tap is used up: the button is not called and the selected option stays at 0.
        Assert.Empty(probe!.Calls);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void A_dropdown_at_the_bottom_opens_upwards()
    {
        using var f = With(c =>
        {
            var d = UiFactory.Dropdown(c.Transform, "Q", ["a", "b", "c"]);
            d.RectTransform.Place(new Vector2(0f, 1f), new Vector2(300f, 52f));
            return d;
        }, out var dropdown);
        var r = dropdown.OptionRect(2, 1f, new DuasRodas.Platform.Ui.Rect(0, 0, 1280, 720));
        // The dropdown touches the bottom edge, with its top at 720 - 52 = 668, so there is no
        // room below. The last of the three options sits directly above it, at 668 - 40 = 628.
        Assert.Equal(720f - 52f - 40f, r.Y);
    }

    [Fact]
    public void Typing_goes_into_the_focused_field_and_enter_ends_the_edit()
    {
        MenuProbe? probe = null;
        using var f = With(c =>
        {
            probe = c.GameObject.AddComponent<MenuProbe>();
            var b = UiFactory.Button(c.Transform, "Jogar", probe, "PlayGame", keys: Key.J);
            b.RectTransform.Place(new Vector2(1f, 1f), new Vector2(200f, 60f));
            var field = UiFactory.InputField(c.Transform, "Apelido", "Seu apelido", limit: 8);
            field.RectTransform.Place(Vector2.Zero, new Vector2(320f, 52f));
            return field;
        }, out var field);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        // The tap gives the field focus; from here on key presses belong to it.
        f.Tap(new Vector2(100f, 26f));
        Assert.True(field.IsFocused);
        f.Input.State.TypedText = "João ";
        f.Input.Press(Key.J); // typing a J must not press the button bound to J
        f.Step();
        f.Input.Release(Key.J);
        f.Input.State.TypedText = "Gonçalves";
        f.Step();
        // "João " takes five of the eight characters allowed, so just "Gon" fits and the rest of
        // the typed text is dropped.
        Assert.Equal("João Gon", field.Value);
        // The visible text is copied from the value during a refresh, not at the moment of typing.
        f.Engine.EventSystem.Refresh();
        Assert.Equal("João Gon", field.TextComponent!.Value);
        f.Input.Press(Key.Backspace);
        f.Step();
        f.Input.Release(Key.Backspace);
        // Enter removes the focus and raises OnEndEdit once, with the text as it stands after the
        // backspace.
        f.Input.Press(Key.Enter);
        f.Step();
        f.Input.Release(Key.Enter);
        f.Step();
        Assert.Equal("João Go", field.Value);
        Assert.False(field.IsFocused);
        Assert.Equal(["João Go"], ended);
        // The button bound to J stayed silent although J was pressed, because the field had the
        // focus.
        Assert.Empty(probe!.Calls);
    }

    [Theory]
    [InlineData(ContentType.IntegerNumber, "-12a3.4", "-1234")]
    [InlineData(ContentType.DecimalNumber, "1.5.2x", "1.52")]
    [InlineData(ContentType.Alphanumeric, "ab c!9", "abc9")]
    [InlineData(ContentType.Standard, "sala #1", "sala #1")]
    public void Fields_keep_what_their_content_type_accepts(ContentType type, string typed, string kept)
    {
        var field = new InputField { ContentType = type };
        // Characters are filtered one at a time and unsuitable ones are skipped, not the whole
        // input. The integer type keeps the minus sign but drops "a" and the point; the decimal
        // type keeps the first point and drops the second. No canvas or scene is needed for this.
        field.Type(typed);
        Assert.Equal(kept, field.Value);
    }

    [Fact]
    public void A_password_field_shows_dots()
    {
        var field = new InputField { ContentType = ContentType.Password };
        field.Type("segredo");
        // One dot stands for each of the seven characters typed.
        Assert.Equal("•••••••", field.DisplayText);
    }

    [Fact]
    public void A_slider_follows_the_finger()
    {
        using var f = With(c =>
        {
            var s = UiFactory.Slider(c.Transform, "Volume", 0f, 1f, 0.5f);
            s.RectTransform.Place(Vector2.Zero, new Vector2(300f, 28f), new Vector2(100f, 100f));
            return s;
        }, out var slider);
        f.Input.FingerDown(0, new Vector2(130f, 110f));
        f.Step();
        // The track starts at x = 100 and is 300 wide, so a finger at 130 gives 30 / 300 = 0.1.
        Assert.Equal(0.1f, slider.Value, 3);
        // A second FingerDown with the same finger id moves that finger. At 325 the value is 225 /
        // 300 = 0.75, and lifting the finger leaves it there.
        f.Input.FingerDown(0, new Vector2(325f, 110f));
        f.Step();
        f.Input.FingerUp(0);
        f.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(0.75f, slider.Fill!.FillAmount, 3);
    }

    [Fact]
    public void A_scrolling_list_scrolls_by_drag_and_wheel_clips_its_items_and_a_drag_does_not_click()
    {
        MenuProbe? probe = null;
        RectTransform? content = null;
        using var f = With(c =>
        {
            probe = c.GameObject.AddComponent<MenuProbe>();
            var list = UiFactory.ScrollList(c.Transform, "Lista", out content);
            list.RectTransform.Place(Vector2.Zero, new Vector2(400f, 300f));
            for (int i = 0; i < 10; i++)
            {
                // Each button passes its own index to the probe, so a recorded call tells which
                // item was hit.
                var b = UiFactory.Button(content.Transform, $"Item {i}", probe, "SetQualityLevel", i, suffix: i.ToString());
                // The height of 60 feeds the list's layout, from which the content height and the
                // scroll range below are computed.
                b.RectTransform.SizeDelta = new Vector2(0f, 60f);
            }
            return list;
        }, out var list);
        // 10 items of 60 with 9 gaps of 6 and 16 of padding: 670 high in a 300 view.
        Assert.Equal(370f, list.MaxOffset.Y, 2);
        // Item 6 starts at 8 + 6 × 66 = 404: below the view, so a tap there reaches nothing.
        f.Tap(new Vector2(200f, 420f));
        Assert.Empty(probe!.Calls);
        // Drag up by 200 pixels.
        f.Input.FingerDown(0, new Vector2(200f, 250f));
        f.Step();
        // The finger goes from 250 to 50 in ten steps of 20, passing over several buttons on the
        // way, as a real drag would.
        for (int y = 230; y >= 50; y -= 20)
        {
            f.Input.FingerDown(0, new Vector2(200f, y));
            f.Step();
        }
        f.Input.FingerUp(0);
        f.Step();
        Assert.Equal(200f, list.Offset.Y, 2);
        // Lifting the finger over a button after a drag does not count as a click on it.
        Assert.Empty(probe.Calls);
        f.Tap(new Vector2(200f, 230f)); // 230 + 200 = 430 in the list: item 6
        Assert.Equal(["SetQualityLevel(6)"], probe.Calls);
        // The pointer has to be over the list for the wheel to scroll it.
        f.Input.State.MousePosition = new Vector2(200f, 150f);
        f.Input.State.MouseWheel = -10f;
        f.Step();
        // A negative wheel value scrolls down. From 200 the large turn would overshoot, so the
        // offset stops at its maximum of 370.
        Assert.Equal(370f, list.Offset.Y, 2);
        var dl = f.Engine.EventSystem.BuildDisplayList();
        // Clipping to the list's own rectangle keeps items that are scrolled out of view from
        // being drawn over the rest of the screen.
        Assert.Contains(dl.Commands, c => c.Kind == UiCommandKind.Clip && c.Rect == list.RectTransform.ScreenRect);
    }
}
