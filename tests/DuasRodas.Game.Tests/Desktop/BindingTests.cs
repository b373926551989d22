/*
 * Checks how input reaches the game. The first test compares the KeyMap tables with the Key enum;
 * the others run the Demo scene in a HeadlessRun and look at buttons, the demo's status text, the
 * horn and the log. Script times are seconds and a frame is 1/60 s, so the frame counts decide
 * which script lines have already played.
 */
using DuasRodas.Desktop;
using DuasRodas.Game.content.Demo;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Desktop;

public class BindingTests
{
    [Fact]
    public void Every_key_has_exactly_one_device_button()
    {
        var mapped = KeyMap.Mapped.ToList();
        // No key is listed twice, and the loop below finds each key but None, which together make
        // exactly one entry a key.
        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Contains(key, mapped);
        // The other direction: two keys may not share one raylib code within a table.
        Assert.Equal(KeyMap.Keyboard.Length, KeyMap.Keyboard.Select(k => k.Raylib).Distinct().Count());
        Assert.Equal(KeyMap.Pad.Length, KeyMap.Pad.Select(k => k.Raylib).Distinct().Count());
    }

    [Fact]
    public void A_scripted_key_holds_its_button_and_lets_it_go()
    {
        using var run = new HeadlessRun("0.5 down Right\n1 up Right\n");
        var gas = (Button)run.Engine.EventSystem.FindControl("Acelerar")!;
        var events = new List<string>();
        gas.OnPress.AddListener(() => events.Add($"press {run.Engine.Time.FrameCount}"));
        gas.OnRelease.AddListener(() => events.Add($"release {run.Engine.Time.FrameCount}"));
        // 29 frames end at 0.483 s, before the press at 0.5; two more reach 0.517 s, and forty
        // more reach 1.183 s, past the release at 1.
        run.Run(29);
        Assert.False(gas.IsPressed);
        run.Run(2);
        Assert.True(gas.IsPressed);
        run.Run(40);
        Assert.False(gas.IsPressed);
        // One press and one release: holding the key for half a second does not repeat the press.
        Assert.Equal(2, events.Count);
    }

    [Theory]
    [InlineData("0.2 tap TocarBuzina", "Buzina tocada — fon fon!")]
    [InlineData("0.2 tap H", "Buzina tocada — fon fon!")]
    [InlineData("0.2 tap PadY", "Buzina tocada — fon fon!")]
    [InlineData("0.2 tap EscolherMoto-1", "Moto escolhida: CG 160 Titan")]
    [InlineData("0.2 tap T", "Sombras desligadas")]
    [InlineData("0.2 tap Sombras", "Sombras desligadas")]
    [InlineData("0.2 tap Q", "Gráfico: Muito alto")]
    public void Scripted_taps_press_the_controls_by_name_or_key(string script, string status)
    {
        using var run = new HeadlessRun(script);
        run.Run(30);
        var demo = run.Engine.ActiveScene.FindFirst<DemoController>()!;
        Assert.Equal(status, demo.Ultimo);
        Assert.Equal(0, run.Engine.Log.ExceptionCount);
        if (status.StartsWith("Buzina", StringComparison.Ordinal)) Assert.True(demo.Buzina!.IsPlaying);
    }

    [Fact]
    public void A_control_not_on_screen_is_logged_not_pressed()
    {
        // The script parses, as a suffix after a known name is accepted; the missing control shows
        // only when the tap is played.
        using var run = new HeadlessRun("0.1 tap EscolherMoto-99");
        run.Run(10);
        Assert.Contains(run.Engine.Log.Tail, l => l.Contains("no control named 'EscolherMoto-99'", StringComparison.Ordinal));
        Assert.True(run.Player.Finished);
    }

    [Fact]
    public void The_horn_sounds_for_its_length_then_stops()
    {
        using var run = new HeadlessRun("0.1 tap TocarBuzina");
        run.Run(10);
        var horn = run.Engine.ActiveScene.FindFirst<DemoController>()!.Buzina!;
        Assert.True(horn.IsPlaying);
        // 50 frames in all end 0.73 s after the tap, so the horn's clip must be shorter than that.
        run.Run(40);
        Assert.False(horn.IsPlaying);
        Assert.Equal(AudioDataLoadState.Loaded, horn.Clip!.LoadState);
    }
}
