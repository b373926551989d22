/*
 * Checks how FloatingJoystick turns a finger, keys, a pad stick or the mouse into two axes, and
 * how it shares fingers with other controls. Make loads a scene holding one stick; a test then
 * changes the scripted input and steps a frame, since the stick reads input as frames run. Results
 * are read both from the stick and from the engine's VirtualInput, where the stick publishes its
 * named axes and claims the finger it holds.
 */
using System.Numerics;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Character;

public class FloatingJoystickTests
{
    // 1280 × 720 screen: the default area is the lower left, the radius 90 px.
    private static (CharacterTestEngine T, FloatingJoystick Stick) Make(Action<FloatingJoystick>? setup = null)
    {
        var t = new CharacterTestEngine();
        FloatingJoystick stick = null!;
        t.Load(s =>
        {
            stick = new FloatingJoystick { HorizontalAxisName = "Horizontal", VerticalAxisName = "Vertical" };
            // The caller's settings are applied before the stick joins the scene, so it never runs
            // with the defaults they replace.
            setup?.Invoke(stick);
            s.CreateObject("stick").AddComponent(stick);
        });
        return (t, stick);
    }

    /// <summary>
    /// The axes are the drag from the landing point divided by the 90 px radius, so 45 px gives
    /// 0.5. Screen y grows downwards, so dragging 90 px up gives +1. A drag of 300 px is held at 1,
    /// and (-4, 3), only 5 px long, falls in the dead zone and gives 0.
    /// </summary>
    [Theory]
    [InlineData(45f, 0f, 0.5f, 0f)]
    [InlineData(0f, -90f, 0f, 1f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(-4f, 3f, 0f, 0f)]
    public void A_finger_anchors_the_stick_where_it_lands_and_drags_the_knob(float dx, float dy, float h, float v)
    {
        var (t, stick) = Make();
        using var _ = t;
        var start = new Vector2(300f, 500f);
        t.Input.FingerDown(3, start);
        t.Step();
        Assert.True(stick.IsHeld, "a finger that lands in the area holds the stick");
        Assert.Equal(start, stick.ScreenOrigin);
        Assert.True(t.Engine.VirtualInput.IsFingerClaimed(3), "the holding finger is claimed, so camera dragging skips it");

        // FingerDown with an id that is already down moves that finger, so this is a drag and not
        // a second touch.
        t.Input.FingerDown(3, start + new Vector2(dx, dy));
        t.Step();
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.Equal(h, t.Engine.VirtualInput.GetAxis("Horizontal"), 3);
        Assert.Equal(v, t.Engine.VirtualInput.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void Lifting_the_finger_recentres_the_stick_and_frees_the_finger()
    {
        var (t, stick) = Make();
        using var _ = t;
        t.Input.FingerDown(1, new Vector2(200f, 600f));
        t.Step();
        // A drag of exactly one radius, so the axis is at its full value before the finger lifts.
        t.Input.FingerDown(1, new Vector2(290f, 600f));
        t.Step();
        Assert.Equal(1f, stick.Horizontal, 3);

        t.Input.FingerUp(1);
        t.Step();
        Assert.False(stick.IsHeld, "the stick lets go when the finger lifts");
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(t.Engine.VirtualInput.IsFingerClaimed(1), "the finger is no longer claimed");
        // The published axis must return to zero as well, or readers of VirtualInput would keep
        // moving after the release.
        Assert.Equal(0f, t.Engine.VirtualInput.GetAxis("Horizontal"));
    }

    [Fact]
    public void A_finger_outside_the_area_or_already_claimed_is_ignored()
    {
        var (t, stick) = Make();
        using var _ = t;
        t.Input.FingerDown(1, new Vector2(1000f, 600f));
        t.Step();
        Assert.False(stick.IsHeld, "the right half of the screen is outside the default area");

        // The claim comes before the finger lands, so the stick meets it as already taken on its
        // first frame.
        t.Engine.VirtualInput.ClaimFinger(2);
        t.Input.FingerDown(2, new Vector2(200f, 600f));
        t.Step();
        Assert.False(stick.IsHeld, "a finger that another stick holds is left alone");

        // A finger that was already down when it crossed into the area does not start the stick either.
        t.Input.FingerDown(1, new Vector2(200f, 600f));
        // Finger 1 has been down since it landed at x = 1000, so this frame sees it move into the
        // area, not begin there.
        t.Step();
        Assert.False(stick.IsHeld, "only a finger that begins inside the area starts the stick");
    }

    [Fact]
    public void A_finger_that_lands_on_a_button_is_left_to_the_button()
    {
        using var t = new CharacterTestEngine();
        FloatingJoystick stick = null!;
        Button button = null!;
        t.Load(s =>
        {
            stick = s.CreateObject("stick").AddComponent(new FloatingJoystick { HorizontalAxisName = "Horizontal" });
            var canvas = UiFactory.Canvas(s, "CanvasPersonagem");
            button = UiFactory.Button(canvas.Transform, "Jump", "Pular");
            button.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, 100f), new Vector2(100f, -50f));
        });
        t.Step();
        var point = t.Engine.EventSystem.TouchPointOf(button);
        // Guards the set-up: if the button lay outside the stick's area, the stick would ignore
        // the finger anyway and the last assertion would prove nothing.
        Assert.True(point.X / 1280f < 0.5f && point.Y / 720f > 0.35f, $"the button at {point} lies in the stick's area");
        t.Input.FingerDown(0, point);
        t.Step();
        Assert.True(button.IsPressed, "the button takes the finger");
        Assert.False(stick.IsHeld, "the stick leaves a finger on a button alone");
    }

    /// <summary>
    /// Each key adds a full step to its axis: A and S together give (-1, -1), not shortened to
    /// length 1, while A and D cancel out. The up arrow gives 0 because it is not among the stick's
    /// default keys.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.A, Key.S }, -1f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.Up }, 0f, 0f)]
    public void Without_a_finger_the_keys_move_it(Key[] keys, float h, float v)
    {
        var (t, stick) = Make();
        using var _ = t;
        foreach (var k in keys) t.Input.Press(k);
        t.Step();
        Assert.Equal(h, stick.Horizontal);
        Assert.Equal(v, stick.Vertical);
    }

    [Fact]
    public void The_pad_stick_moves_it_with_a_dead_zone()
    {
        var (t, stick) = Make();
        using var _ = t;
        // A deflection of 0.1 lies inside the dead zone and reads as 0.
        t.Input.State.Pad[(int)PadAxis.LeftX] = 0.1f;
        t.Step();
        Assert.Equal(0f, stick.Horizontal);
        t.Input.State.Pad[(int)PadAxis.LeftX] = 0.6f;
        t.Input.State.Pad[(int)PadAxis.LeftY] = -0.5f;
        t.Step();
        // Outside the dead zone the value passes through unscaled, 0.6 staying 0.6, and the pad's
        // y keeps its sign, unlike a finger drag.
        Assert.Equal(0.6f, stick.Horizontal, 3);
        Assert.Equal(-0.5f, stick.Vertical, 3);
    }

    [Fact]
    public void Mouse_look_reads_the_mouse_only_while_its_button_is_held()
    {
        var (t, stick) = Make(j =>
        {
            j.MouseLookKey = Key.MouseRight;
            // With the movement keys unbound, the mouse is the only source tested here.
            j.KeyUp = j.KeyDown = j.KeyLeft = j.KeyRight = Key.None;
        });
        using var _ = t;
        t.Input.State.MouseDelta = new Vector2(5f, 0f);
        t.Step();
        Assert.Equal(0f, stick.Horizontal);

        t.Input.Press(Key.MouseRight);
        // The mouse's y is turned over, so a delta of -5 gives a positive vertical axis. Both axes
        // are the delta times the sensitivity.
        t.Input.State.MouseDelta = new Vector2(5f, -5f);
        t.Step();
        Assert.Equal(5f * stick.MouseLookSensitivity, stick.Horizontal, 4);
        Assert.Equal(5f * stick.MouseLookSensitivity, stick.Vertical, 4);
    }

    [Fact]
    public void Hiding_the_stick_lets_go_and_zeroes_its_axes()
    {
        var (t, stick) = Make();
        using var _ = t;
        t.Input.FingerDown(4, new Vector2(200f, 600f));
        t.Step();
        t.Input.FingerDown(4, new Vector2(200f, 510f));
        t.Step();
        Assert.Equal(1f, t.Engine.VirtualInput.GetAxis("Vertical"), 3);

        stick.GameObject.SetActive(false);
        // Read before another frame runs, so deactivating the object must itself clear the axes
        // and free the finger.
        Assert.Equal(0f, t.Engine.VirtualInput.GetAxis("Vertical"));
        Assert.False(t.Engine.VirtualInput.IsFingerClaimed(4), "a hidden stick holds no finger");
        // Finger 4 is still down; a further frame must not let the hidden stick pick it up again.
        t.Step();
        Assert.Equal(0f, stick.Vertical);
    }
}
