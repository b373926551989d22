/*
 * Checks how key, finger and named-stick input turns into the state that game code reads. For keys
 * and touches, a test feeds t.Input between frames, and Step turns those events into the state of
 * one frame. VirtualInput needs no such wait: a press or release there shows in the next query.
 * The last two tests cover the text form of key names.
 */
using System.Numerics;
using DuasRodas.Platform.Input;

namespace DuasRodas.Platform.Tests.Core;

public class InputTests
{
    /// <summary>
    /// GetKeyDown is true just for the frame that took the press, while GetKey lasts until the
    /// release.
    /// </summary>
    [Fact]
    public void Keys_report_held_pressed_this_frame_and_released()
    {
        using var t = new HeadlessEngine();
        t.Load(_ => { });
        var input = t.Engine.Input;
        t.Input.Press(Key.Space);
        t.Step();
        Assert.True(input.GetKeyDown(Key.Space) && input.GetKey(Key.Space));
        t.Step();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        t.Input.Release(Key.Space);
        t.Step();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }

    /// <summary>
    /// The smoothed axis moves 3 units a second: one 0.1 s frame gives 0.3, and three more would
    /// give 1.2 but stop at 1. Reversing drops the old value first, or the axis would read 0.7
    /// instead of -0.3.
    /// </summary>
    [Fact]
    public void Keyboard_axes_are_raw_at_once_and_smoothed_over_real_time()
    {
        using var t = new HeadlessEngine();
        t.Load(_ => { });
        var input = t.Engine.Input;
        t.Input.Press(Key.D);
        t.Step(1, 0.1f);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);
        t.Step(3, 0.1f);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 4);
        t.Input.Release(Key.D);
        t.Input.Press(Key.Left);
        t.Step(1, 0.1f);
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(-0.3f, input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// GetTouch takes an index, not the finger id, so finger 3 is touch 0. A second FingerDown for
    /// the same id is a move, and Ended lasts one frame before the touch is gone.
    /// </summary>
    [Fact]
    public void Touch_phases_follow_a_finger_from_down_through_moves_to_up()
    {
        using var t = new HeadlessEngine();
        t.Load(_ => { });
        var input = t.Engine.Input;
        t.Input.FingerDown(3, new Vector2(10, 10));
        t.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(3, input.GetTouch(0).FingerId);
        t.Input.FingerDown(3, new Vector2(15, 8));
        t.Step();
        Assert.Equal((TouchPhase.Moved, new Vector2(5, -2)), (input.GetTouch(0).Phase, input.GetTouch(0).DeltaPosition));
        t.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        t.Input.FingerUp(3);
        t.Step();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        t.Step();
        Assert.Equal(0, input.TouchCount);
    }

    /// <summary>
    /// Names that are not registered read as zero or false instead of throwing.
    /// </summary>
    [Fact]
    public void The_virtual_input_reads_registered_sticks_and_buttons_by_name()
    {
        using var t = new HeadlessEngine();
        t.Load(_ => { });
        var vi = t.Engine.VirtualInput;
        Assert.Equal(0f, vi.GetAxis("Horizontal"));
        Assert.False(vi.GetButton("Sprint"));

        vi.RegisterAxis("Horizontal").Update(0.5f, 1f);
        var sprint = vi.RegisterButton("Sprint");
        t.Step();
        sprint.Press();
        Assert.True(vi.GetButtonDown("Sprint"));
        Assert.Equal((0.5f, 1f), (vi.GetAxis("Horizontal"), vi.GetAxisRaw("Horizontal")));
        t.Step();
        Assert.True(vi.GetButton("Sprint"));
        Assert.False(vi.GetButtonDown("Sprint"));

        // A key and a touch holding the same button: it stays held until both let go.
        sprint.Press();
        sprint.Release();
        Assert.True(vi.GetButton("Sprint"));
        sprint.Release();
        Assert.False(vi.GetButton("Sprint"));
        Assert.True(vi.GetButtonUp("Sprint"));
    }

    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("a", Key.A)]
    [InlineData("1", Key.D1)]
    [InlineData("Space", Key.Space)]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("F11", Key.F11)]
    [InlineData("PadA", Key.PadA)]
    [InlineData("MouseLeft", Key.MouseLeft)]
    public void Key_names_parse(string name, Key expected)
    {
        Assert.True(KeyNames.TryParse(name, out var k));
        Assert.Equal(expected, k);
    }

    /// <summary>
    /// Digits go by their character, so "1" is accepted above while D1 is refused. "12" must fail
    /// too, although Enum.TryParse would take it as a numeric value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Spaces")]
    [InlineData("D1")]
    [InlineData("None")]
    [InlineData("12")]
    public void Unknown_key_names_are_refused(string name) => Assert.False(KeyNames.TryParse(name, out _));
}
