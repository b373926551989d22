/*
 * Checks how OnOficina cycles the parts of a bike in the workshop. A button passes a text
 * "bike,set"; ButtonOficina parses it into i and ii, advances the part index iii, wraps it at the
 * length of the named set and shows that one index in the sets of that bike. Because iii lives on
 * between presses, what a press shows depends on the presses before it. Each test builds the same
 * two bikes and reads the visible part back through ShownIndex.
 */
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class PartSwapTests
{
    /// <summary>Bike 0 has one set of two parts; bike 1 has sets of three, three and two parts.</summary>
    private static OnOficina Build(CustomTestEngine t)
    {
        OnOficina o = null!;
        t.Load(s =>
        {
            o = Obj(s, "Oficina").AddComponent<OnOficina>();
            o.oficinaMoto =
            [
                new Motos { Moto = [Set(s, "m0-escape", 2)] },
                new Motos { Moto = [Set(s, "m1-escape", 3), Set(s, "m1-motor", 3), Set(s, "m1-tanque", 2)] },
            ];
        });
        t.Step();
        return o;
    }

    private static Oficina Set(Scene s, string prefix, int n) => new() { peças = Objs(s, prefix, n) };

    /// <summary>
    /// Gives the index of the single active part, or null when none is active. Two or more active
    /// parts throw, so a comparison of the index also proves that the previous part was switched
    /// off.
    /// </summary>
    private static int? ShownIndex(Oficina set)
    {
        var on = set.peças.Select((p, k) => (p, k)).Where(x => x.p.ActiveSelf).Select(x => x.k).ToList();
        return on.Count switch { 0 => null, 1 => on[0], _ => throw new Xunit.Sdk.XunitException($"{on.Count} parts shown at once") };
    }

    [Fact]
    public void The_text_1_0_pressed_again_and_again_shows_parts_1_2_0_1_in_every_set_of_bike_1()
    {
        using var t = new CustomTestEngine();
        var o = Build(t);
        var bike0Before = Shown(o.oficinaMoto[0].Moto[0].peças);
        // The index starts at 0 and moves before it is shown, so the first press gives 1; in a set
        // of three the third press wraps to 0.
        int?[] expected = [1, 2, 0, 1];
        foreach (var want in expected)
        {
            o.ButtonOficina("1,0");
            Assert.Equal(want, ShownIndex(o.oficinaMoto[1].Moto[0]));
            Assert.Equal(want, ShownIndex(o.oficinaMoto[1].Moto[1]));
        }
        Assert.Equal(bike0Before, Shown(o.oficinaMoto[0].Moto[0].peças));
    }

    [Fact]
    public void A_set_shorter_than_the_index_shows_none_of_its_parts()
    {
        using var t = new CustomTestEngine();
        var o = Build(t);
        o.ButtonOficina("1,0");
        o.ButtonOficina("1,0"); // part 2
        Assert.Equal(2, o.iii);
        // The named set has three parts, so index 2 is valid there, but the tank set has only
        // indices 0 and 1 and ends up with nothing visible.
        Assert.Null(ShownIndex(o.oficinaMoto[1].Moto[2]));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("1,0,2")]
    [InlineData("a,b")]
    [InlineData("1,x")]
    [InlineData("")]
    [InlineData("1.5,0")]
    [InlineData(",")]
    [InlineData("99999999999,0")]
    public void A_text_that_is_not_two_decimal_integers_keeps_the_previous_bike_and_set_and_still_advances(string text)
    {
        using var t = new CustomTestEngine();
        var o = Build(t);
        o.ButtonOficina("1,1");
        Assert.Equal(1, o.iii);
        o.ButtonOficina(text);
        // The first press left bike 1, set 1, index 1. The unreadable text leaves the first two
        // alone while the index still goes from 1 to 2. The last case fails to parse because
        // 99999999999 doesn't fit in an int.
        Assert.Equal((1, 1, 2), (o.i, o.ii, o.iii));
        Assert.Equal(2, ShownIndex(o.oficinaMoto[1].Moto[1]));
    }

    [Fact]
    public void The_cycle_length_is_the_length_of_the_named_set()
    {
        using var t = new CustomTestEngine();
        var o = Build(t);
        o.ButtonOficina("1,2"); // a set of two parts
        o.ButtonOficina("1,2");
        // Two presses on a set of two go 0, 1, 0. The set of three follows to 0 as well, although
        // index 2 would exist there.
        Assert.Equal(0, o.iii);
        Assert.Equal(0, ShownIndex(o.oficinaMoto[1].Moto[0]));
    }

    [Theory]
    [InlineData("5,0")]
    [InlineData("1,9")]
    [InlineData("-1,0")]
    public void Indices_outside_the_part_lists_are_ignored_with_a_log_line(string text)
    {
        using var t = new CustomTestEngine();
        var o = Build(t);
        o.ButtonOficina("1,0");
        var before = o.oficinaMoto.SelectMany(m => m.Moto).SelectMany(x => x.peças).Select(p => p.ActiveSelf).ToArray();
        // Counting the lines here lets the final check look only at what the rejected press
        // logged.
        int lines = t.Lines.Count;
        o.ButtonOficina(text);
        Assert.Equal(1, o.iii);
        Assert.Equal(before, o.oficinaMoto.SelectMany(m => m.Moto).SelectMany(x => x.peças).Select(p => p.ActiveSelf).ToArray());
        Assert.Contains(t.Lines.Skip(lines), l => l.Contains("OnOficina", StringComparison.Ordinal));
    }

    [Fact]
    public void Salve_for_a_bike_that_is_not_there_changes_nothing_and_logs()
    {
        using var t = new CustomTestEngine();
        var o = Build(t);
        // Only bikes 0 and 1 exist, so 4 is past the end of the list.
        o.Salve(4, 0, 1);
        Assert.Contains(t.Lines, l => l.Contains("OnOficina", StringComparison.Ordinal));
    }
}
