/*
 * Follows an input script from text to play: Parse turns lines into events in time order or into
 * errors with line numbers, and the script player hands over shots in the right frame. The parser
 * tests bring their own two control names, so they do not depend on the game's operations. The
 * last tests check the key names a script may use and the real list from DesktopApp.KnownControls.
 */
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
            1.5 shot 02-mapa_a.pe
            """, Controls, errors);
        Assert.Empty(errors);
        // The lines were not written in time order. The two events at 1.25 keep their written
        // order, so PlayGame comes before PadA.
        Assert.Equal([0.5, 1.25, 1.25, 1.5, 2, 3], events.Select(e => e.Time));
        Assert.Equal(Key.W, events[0].Key);
        Assert.Equal("PlayGame", events[1].Control);
        Assert.Equal(Key.PadA, events[2].Key);
        // A shot carries its file name in Name and leaves Control null.
        Assert.Equal((ScriptAction.Shot, "02-mapa_a.pe", null), (events[3].Action, events[3].Name, events[3].Control));
        Assert.Equal(ScriptAction.Up, events[4].Action);
        Assert.Equal(Key.MouseLeft, events[5].Key);
        Assert.Equal(4, events[1].Line);
    }

    /// <summary>
    /// Digit keys are written "1", so the enum-style "D1" is refused. A shot name may hold no slash
    /// or star nor start with a dot, and "Menu" clashes with "menu" because case is ignored.
    /// </summary>
    [Theory]
    [InlineData("1 down Voar", 1, "'Voar' is neither a key nor an on-screen control")]
    [InlineData("\n\n2 press W", 3, "'press' is not down, up, tap or shot")]
    [InlineData("agora down W", 1, "'agora' is not a time")]
    [InlineData("-1 down W", 1, "not a time")]
    [InlineData("1 down", 1, "expected")]
    [InlineData("1 tap D1", 1, "'D1' is neither")]
    [InlineData("1 shot", 1, "expected")]
    [InlineData("# shots\n1 shot ../menu", 2, "'../menu' is not a shot name")]
    [InlineData("1 shot fotos/menu", 1, "'fotos/menu' is not a shot name")]
    [InlineData("1 shot .menu", 1, "'.menu' is not a shot name")]
    [InlineData("1 shot menu*", 1, "'menu*' is not a shot name")]
    [InlineData("1 shot menu\n\n2 shot Menu", 3, "the shot 'Menu' is already taken on line 1")]
    [InlineData("agora shot menu", 1, "'agora' is not a time")]
    public void A_bad_line_is_an_error_with_its_number(string text, int line, string says)
    {
        var errors = new List<string>();
        InputScript.Parse(text, Controls, errors);
        // A bad line gives one error, not several.
        var e = Assert.Single(errors);
        Assert.StartsWith($"input script line {line}:", e);
        Assert.Contains(says, e);
    }

    [Fact]
    public void A_shot_is_handed_over_in_the_frame_its_time_comes_and_skipped_where_nothing_is_drawn()
    {
        // 60 frames cover one second, so the shot at 9 s must not be taken.
        using var run = new HeadlessRun("0.1 shot cedo\n0.5 shot depois\n0.5 shot junto\n9 shot nunca\n");
        var shots = new List<(string Name, double At)>();
        run.Player.Shoot = name => shots.Add((name, run.Engine.Time.RealtimeSinceStartup));
        run.Run(60);
        Assert.Equal(["cedo", "depois", "junto"], shots.Select(s => s.Name));
        foreach (var (name, at) in shots)
        {
            double due = name == "cedo" ? 0.1 : 0.5;
            // The shot belongs to the first frame at or after its time: for 0.1 s that is from 0.1
            // up to, but not including, 0.1167 s. The 1e-9 allows for rounding.
            Assert.True(at >= due - 1e-9 && at < due + 1.0 / 60.0, $"{name} was shot at {at} s, not in the frame of {due} s");
        }

        // Headless: no one to shoot, the script goes on, and the log says so once.
        using var headless = new HeadlessRun("0.1 shot cedo\n0.2 shot depois\n0.3 down W\n");
        // 30 frames reach 0.5 s, past the key press at 0.3 that follows the two skipped shots.
        headless.Run(30);
        Assert.True(headless.Engine.Input.GetKey(Key.W), "the script stopped at its skipped shots");
        Assert.Single(headless.Engine.Log.Tail, l => l.Contains("shot lines are skipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Case does not matter ("w"), but the side does: LeftShift is a key and plain Shift is not.
    /// The function keys tried stop at F12.
    /// </summary>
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
        // A suffix after a dash is accepted when a known name stands before it, so "-3" alone is
        // refused below.
        Assert.True(names.Contains("EscolherMoto-3"));
        Assert.True(names.Contains("SetQualityLevel"));
        Assert.True(names.Contains("Acelerar"));
        Assert.False(names.Contains("TocarBuzna"));
        Assert.False(names.Contains("-3"));
        Assert.False(names.Contains("Update"));
    }
}
