using DuasRodas.Desktop;
using DuasRodas.Platform.Input;

namespace DuasRodas.Game.Tests.Desktop;

public class InputScriptTests
{
    private static readonly Func<string, bool> Controls = n => n is "PlayGame" or "RightArrowButton";

    [Fact]
    public void Keys_pad_buttons_and_controls_are_read_in_time_order()
    {
        var errors = new List<string>();
        var events = InputScript.Parse("""
            # a ride
            0.5 down W
            2 up W
            1.25 tap PlayGame
            1.25 tap PadA

            3 down MouseLeft
            """, Controls, errors);
        Assert.Empty(errors);
        Assert.Equal([0.5, 1.25, 1.25, 2, 3], events.Select(e => e.Time));
        Assert.Equal(Key.W, events[0].Key);
        Assert.Equal("PlayGame", events[1].Control);
        Assert.Equal(Key.PadA, events[2].Key);
        Assert.Equal(ScriptAction.Up, events[3].Action);
        Assert.Equal(Key.MouseLeft, events[4].Key);
        Assert.Equal(4, events[1].Line);
    }

    [Theory]
    [InlineData("1 down Voar", 1, "'Voar' is neither a key nor an on-screen control")]
    [InlineData("\n\n2 press W", 3, "'press' is not down, up or tap")]
    [InlineData("agora down W", 1, "'agora' is not a time")]
    [InlineData("-1 down W", 1, "not a time")]
    [InlineData("1 down", 1, "expected")]
    [InlineData("1 tap D1", 1, "'D1' is neither")]
    public void A_bad_line_is_an_error_with_its_number(string text, int line, string says)
    {
        var errors = new List<string>();
        InputScript.Parse(text, Controls, errors);
        var e = Assert.Single(errors);
        Assert.StartsWith($"input script line {line}:", e);
        Assert.Contains(says, e);
    }

    [Theory]
    [InlineData("W", true)]
    [InlineData("1", true)]
    [InlineData("Space", true)]
    [InlineData("LeftShift", true)]
    [InlineData("F12", true)]
    [InlineData("PadStart", true)]
    [InlineData("PadLB", true)]
    [InlineData("MouseRight", true)]
    [InlineData("Escape", true)]
    [InlineData("w", true)]
    [InlineData("Shift", false)]
    [InlineData("F13", false)]
    public void The_contract_key_names_parse(string name, bool ok) => Assert.Equal(ok, KeyNames.TryParse(name, out _));

    [Fact]
    public void Control_names_are_the_game_operations_with_optional_suffixes()
    {
        var names = DesktopApp.KnownControls();
        Assert.True(names.Contains("TocarBuzina"));
        Assert.True(names.Contains("EscolherMoto-3"));
        Assert.True(names.Contains("SetQualityLevel"));
        Assert.True(names.Contains("Acelerar"));
        Assert.False(names.Contains("TocarBuzna"));
        Assert.False(names.Contains("-3"));
        Assert.False(names.Contains("Update"));
    }
}
