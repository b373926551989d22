/*
 * Feeds simulated mouse, finger, key and pad input to the riding screen and checks when the touch
 * controls and the key hints change places. Build stores a mode if one is given and loads the
 * screen; each test then changes the input, steps the engine so the screen can react, and calls
 * AssertShown or reads the hint text. The lookups are properties, so they read the current state
 * each time.
 */
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>The riding screen's touch controls, shown only while they are used.</summary>
public sealed class TouchControlsTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    private RidingHudParts _hud = null!;

    public void Dispose() => _t.Dispose();

    private ControlesNaTela Screen => _hud.Canvas.GetComponent<ControlesNaTela>()!;

    private float Alpha => _hud.Arrows.GetComponent<CanvasGroup>()!.Alpha;

    private GameObject Hints => _hud.Canvas.Transform.Find("DicasTeclas")!.GameObject;

    private string HintText => Hints.Transform.Find("Dicas")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// The mode is stored before the scene loads, so the screen finds it at its start. Null leaves
    /// the key unset, which the tests expect to behave as automatic.
    /// </summary>
    private void Build(int? mode = null)
    {
        if (mode is { } m) _t.Engine.Prefs.SetInt(PrefKeys.TouchControlsMode, m);
        _t.Load(scene => _hud = RidingHud.Build(scene));
        _t.Step(2);
    }

    /// <summary>
    /// Finger 0 plays the mouse here. The press lands on the named control's own touch point and
    /// stays down, so the caller has to lift it with FingerUp(0).
    /// </summary>
    private void PressWithMouse(string control)
    {
        var at = _t.Engine.EventSystem.TouchPointOf(_t.Engine.EventSystem.FindControl(control)!);
        _t.Input.FingerDown(0, at);
        _t.Step();
    }

    /// <summary>
    /// Checks three signs together: the screen's own flag, an alpha of exactly 1 or 0, and the
    /// hints, which must be active just when the controls are hidden.
    /// </summary>
    private void AssertShown(bool shown, string when)
    {
        Assert.True(Screen.visivel == shown, $"{when}: the touch controls should be {(shown ? "shown" : "hidden")}");
        Assert.Equal(shown ? 1f : 0f, Alpha);
        Assert.Equal(!shown, Hints.ActiveSelf);
    }

    [Fact]
    public void Automatic_shows_them_after_a_press_on_them_and_hides_them_after_a_key_or_the_pad()
    {
        Build();
        AssertShown(false, "at the start, with nothing touched");
        Assert.StartsWith("W  acelerar", HintText, StringComparison.Ordinal);

        PressWithMouse("ForwardArrowButton");
        AssertShown(true, "after a mouse press on the throttle");
        Assert.Equal(1, _hud.Forward.buttonPressed);
        _t.Input.FingerUp(0);
        _t.Step();

        // The mouse press was lifted and stepped first, so W is the only input left and the reason
        // for hiding.
        _t.Input.Press(Key.W);
        _t.Step();
        AssertShown(false, "after W");
        Assert.Equal(1, _hud.Forward.buttonPressed); // the hidden control still follows its key
        _t.Input.Release(Key.W);
        _t.Step();

        _t.Input.FingerDown(3, new System.Numerics.Vector2(640f, 300f)); // a real finger anywhere
        _t.Step();
        AssertShown(true, "after a finger on the screen");
        _t.Input.FingerUp(3);
        // The finger goes up and the trigger moves within the same step, and the pad must win. The
        // hint text must change to the pad's names as well.
        _t.Input.State.Pad[(int)PadAxis.RightTrigger] = 0.8f;
        _t.Step();
        AssertShown(false, "after the pad's trigger");
        Assert.StartsWith("RT  acelerar\nLT  frear / ré\nL  virar", HintText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_mouse_press_away_from_the_controls_leaves_them_hidden()
    {
        Build();
        // Close to the point where finger 3 brings the controls up in the automatic test; as
        // finger 0 this counts as the mouse, which shows them only when it presses a control.
        _t.Input.FingerDown(0, new System.Numerics.Vector2(640f, 330f));
        _t.Step(2);
        AssertShown(false, "after a mouse press on the road");
    }

    [Theory]
    [InlineData(ControlesNaTela.Sempre, true)]
    [InlineData(ControlesNaTela.Nunca, false)]
    public void Always_and_never_do_not_follow_the_input(int mode, bool shown)
    {
        Build(mode);
        AssertShown(shown, "at the start");
        // In automatic mode the key would hide the controls and the finger would then show them,
        // so together they try to move each fixed mode away from its state.
        _t.Input.Press(Key.W);
        _t.Step();
        _t.Input.Release(Key.W);
        _t.Input.FingerDown(3, new System.Numerics.Vector2(640f, 300f));
        _t.Step();
        AssertShown(shown, "after a key and a finger");
        // In the Nunca mode the invisible controls must also let presses through, not just have an
        // alpha of 0.
        Assert.Equal(mode != ControlesNaTela.Nunca, _hud.Arrows.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void The_hints_follow_a_new_binding()
    {
        Build();
        // The binding changes while the screen is already up, and a single step must be enough for
        // the hint to show J in place of W.
        Assert.Equal(BindOutcome.Bound, ControlBindings.For(_t.Engine).TryBind("Acelerar", BindSlot.Key, Key.J, out _));
        _t.Step();
        Assert.StartsWith("J  acelerar", HintText, StringComparison.Ordinal);
    }
}
