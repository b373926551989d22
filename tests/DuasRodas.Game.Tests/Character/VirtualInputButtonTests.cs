/*
 * Checks that an on-screen button feeds a named virtual button and axis. Make builds a canvas
 * whose button calls a VirtualInputButton on press and release, then steps once and hands back the
 * engine. Each test drives the control by finger, by key or by hiding its canvas, steps a frame,
 * and reads the result from the engine's virtual input. The caller owns the returned engine and
 * must dispose it.
 */
using System.Numerics;
using DuasRodas.Game.character;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Character;

public class VirtualInputButtonTests
{
    private static (CharacterTestEngine T, Button Button, GameObject Canvas) Make()
    {
        var t = new CharacterTestEngine();
        Button button = null!;
        GameObject canvas = null!;
        t.Load(s =>
        {
            var c = UiFactory.Canvas(s, "CanvasPersonagem");
            canvas = c.GameObject;
            button = UiFactory.Button(c.Transform, "Aim", "Mirar", Key.MouseRight);
            button.RectTransform.Place(new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-100f, -100f));
            var feed = button.GameObject.AddComponent(new VirtualInputButton { buttonName = "Aim", axisName = "Aim" });
            // The calls are bound by method name, and nameof keeps them matching if a handler is
            // renamed.
            button.OnPress.AddCall(feed, nameof(VirtualInputButton.OnPointerDown));
            button.OnRelease.AddCall(feed, nameof(VirtualInputButton.OnPointerUp));
        });
        t.Step();
        return (t, button, canvas);
    }

    [Fact]
    public void A_finger_on_the_control_holds_the_virtual_button_and_axis()
    {
        var (t, button, _) = Make();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the engine.
        using var _t = t;
        var vi = t.Engine.VirtualInput;
        Assert.True(vi.ButtonExists("Aim") && vi.AxisExists("Aim"), "the names are registered before any press");
        t.Input.FingerDown(2, t.Engine.EventSystem.TouchPointOf(button));
        t.Step();
        Assert.True(vi.GetButton("Aim"), "held while the finger is down");
        Assert.True(vi.GetButtonDown("Aim"), "went down in this frame");
        Assert.Equal(1f, vi.GetAxisRaw("Aim"));
        t.Input.FingerUp(2);
        t.Step();
        Assert.False(vi.GetButton("Aim"));
        Assert.Equal(0f, vi.GetAxisRaw("Aim"));
    }

    [Fact]
    public void The_controls_key_holds_it_too()
    {
        var (t, _, _) = Make();
        using var _t = t;
        t.Input.Press(Key.MouseRight);
        t.Step();
        Assert.Equal(1f, t.Engine.VirtualInput.GetAxisRaw("Aim"));
        t.Input.Release(Key.MouseRight);
        t.Step();
        Assert.Equal(0f, t.Engine.VirtualInput.GetAxisRaw("Aim"));
    }

    [Fact]
    public void Hiding_the_controls_while_held_lets_the_button_go()
    {
        var (t, _, canvas) = Make();
        using var _t = t;
        t.Input.Press(Key.MouseRight);
        t.Step();
        // The key is still down here, so the release has to come from hiding the control and not
        // from input.
        canvas.SetActive(false);
        t.Step();
        Assert.False(t.Engine.VirtualInput.GetButton("Aim"), "a hidden control does not stay held");
        Assert.Equal(0f, t.Engine.VirtualInput.GetAxisRaw("Aim"));
    }
}
