/*
 * Drives the single-player map with simulated mouse, keys and pad, and reads the outcome from the
 * cursor lock and the virtual axes the game listens to. One test follows the cursor from capture
 * to release; the other rebinds walking forward in each kind of slot and holds the new input.
 */
using System.Numerics;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Input;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>On foot, the mouse turning the camera once the cursor is captured.</summary>
public class CursorCaptureTests
{
    [Fact]
    public void A_click_on_the_world_captures_the_cursor_the_mouse_then_turns_the_camera_and_Esc_frees_it()
    {
        using var t = WorldTestEngine.InGame(p =>
        {
            // Mouse preferences go in through InGame's callback, before the first step taken here.
            p.SetFloat(progress.PrefKeys.MouseSensitivity, 2f);
            p.SetInt(progress.PrefKeys.MouseInvert, 1);
        });
        t.Step(3);
        t.Input.State.MousePosition = new Vector2(640f, 300f);
        t.Tap(Key.MouseLeft);
        Assert.True(t.Input.CursorLocked, "the click on the world captured the cursor");

        // The capture has to come first, as the mouse turns the camera only while the cursor is
        // locked. Here 2 is the movement across, and the expected axis is movement *
        // BaseSensitivity * sensitivity.
        t.Input.State.MouseDelta = new Vector2(2f, 1f);
        t.Step();
        var vi = t.Engine.VirtualInput;
        // Sensitivity 2: twice the normal deflection; inverted: the mouse moving down pushes the stick up.
        Assert.Equal(2f * frontend.CapturaCursor.BaseSensitivity * 2f, vi.GetAxis("Analog X"), 3);
        Assert.True(vi.GetAxis("Analog Y") > 0f, $"inverted look: {vi.GetAxis("Analog Y")}");

        t.Tap(Key.Escape);
        Assert.False(t.Input.CursorLocked, "Esc frees the cursor");
    }

    [Theory]
    [InlineData(frontend.BindSlot.Key, Key.I)]
    [InlineData(frontend.BindSlot.AltKey, Key.I)]
    [InlineData(frontend.BindSlot.Pad, Key.PadUp)]
    public void Walking_follows_a_new_key_or_pad_button(frontend.BindSlot slot, Key key)
    {
        using var t = WorldTestEngine.InGame();
        t.Step(3);
        var bindings = frontend.ControlBindings.For(t.Engine);
        // Every pad button has an action: the trip button's is freed for walking.
        if (slot == frontend.BindSlot.Pad) Assert.Equal(frontend.BindOutcome.Bound, bindings.TryBind("Viagem", slot, Key.None, out _));
        Assert.Equal(frontend.BindOutcome.Bound, bindings.TryBind("Frente", slot, key, out _));
        t.Step();
        // The key stays down over the three steps, giving the axis time to pass 0.5.
        t.Input.Press(key);
        t.Step(3);
        Assert.True(t.Engine.VirtualInput.GetAxis("Vertical") > 0.5f, $"{key} walks forward: {t.Engine.VirtualInput.GetAxis("Vertical")}");
    }
}
