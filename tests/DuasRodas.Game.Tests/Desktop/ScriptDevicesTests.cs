/*
 * Plays input scripts through a headless run and reads the resulting device state, then feeds the
 * parser lines it must refuse. The first test samples while the script is still running as well as
 * at the end, since a held stick and a released one can only be told apart in time.
 */
using System.Numerics;
using DuasRodas.Desktop;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Desktop;

/// <summary>Input scripts moving the mouse and the pad's sticks and triggers, and picking a dropdown's option.</summary>
public class ScriptDevicesTests
{
    [Fact]
    public void Sticks_and_triggers_hold_until_changed_the_mouse_moves_once_and_a_dropdown_picks_its_option()
    {
        using var run = new HeadlessRun("""
            0.1 stick LeftStick 0.5 -0.25
            0.1 trigger RT 0.8
            0.2 mouse 30 -10
            0.3 choose SetQualityLevel 2
            0.4 stick LeftStick 0 0
            """);
        var input = run.Engine.Input;
        var moves = new List<Vector2>();
        float leftX = 0f, trigger = 0f;
        for (int f = 0; f < 30; f++)
        {
            run.Run(1);
            // Every frame with movement is collected, so the single entry expected below shows
            // that the mouse line acts for one frame only.
            if (input.MouseDelta != Vector2.Zero) moves.Add(input.MouseDelta);
            // This window lies after the lines at 0.1 s and before the stick's release at 0.4 s;
            // the last sample in it is the one kept.
            if (run.Engine.Time.RealtimeSinceStartup is > 0.15 and < 0.35)
            {
                leftX = input.GetPadAxis(PadAxis.LeftX);
                trigger = input.GetPadAxis(PadAxis.RightTrigger);
            }
        }
        Assert.Equal(0.5f, leftX);
        Assert.Equal(0.8f, trigger);
        Assert.Equal(0f, input.GetPadAxis(PadAxis.LeftX));
        // No later line touches the trigger, so it is still held after the stick has gone back to
        // 0.
        Assert.Equal(0.8f, input.GetPadAxis(PadAxis.RightTrigger));
        Assert.Equal([new Vector2(30f, -10f)], moves);
        Assert.Equal(2, ((Dropdown)run.Engine.EventSystem.FindControl("SetQualityLevel")!).Value);
    }

    [Theory]
    [InlineData("1 stick LeftStick 2 0", "sticks -1..1")]
    [InlineData("1 stick Nariz 0 0", "sticks -1..1")]
    [InlineData("1 trigger RT", "SECONDS trigger LT|RT VALUE")]
    [InlineData("1 mouse 3", "SECONDS mouse DX DY")]
    [InlineData("1 choose Nada 1", "a known dropdown")]
    public void A_device_line_that_cannot_be_played_is_an_error_with_its_line(string line, string says)
    {
        var errors = new List<string>();
        // The predicate knows only the control "Som", which is why "Nada" is refused although its
        // line is well formed.
        InputScript.Parse(line, n => n == "Som", errors);
        var e = Assert.Single(errors);
        Assert.Contains("line 1", e, StringComparison.Ordinal);
        Assert.Contains(says, e, StringComparison.Ordinal);
    }
}
