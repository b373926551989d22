/*
 * Checks how salvapecasonline turns the visible state of a bike's 31 parts into a run of flags and
 * back. Build makes a bike whose parts hang under a "Corpo" body and has the component look them
 * up. WriteParts then hands out one flag per part name, and ReadParts pulls flags through a
 * delegate until it has them all or the delegate refuses. Both sides depend on the order of
 * PartNames, so position alone says which part a flag belongs to.
 */
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Objects;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class PartStreamTests
{
    /// <summary>
    /// Names in missing are never created, so the component has to cope with a part it can't find.
    /// The parts that are created start active, which is the state the tests measure changes
    /// against.
    /// </summary>
    private static (salvapecasonline Parts, GameObject Bike) Build(CustomTestEngine t, params string[] missing)
    {
        salvapecasonline p = null!;
        GameObject bike = null!;
        t.Load(s =>
        {
            bike = Obj(s, "1001-0");
            var body = Obj(s, "Corpo", bike);
            foreach (var name in salvapecasonline.PartNames)
                if (!missing.Contains(name)) Obj(s, name, body);
            p = bike.AddComponent<salvapecasonline>();
            p.FindParts(bike.Transform);
        });
        t.Step();
        return (p, bike);
    }

    [Fact]
    public void The_owner_writes_31_flags_in_field_order_each_the_parts_own_active_flag()
    {
        using var t = new CustomTestEngine();
        var (p, bike) = Build(t, "bau_original");
        p.escapamento_Modificado!.SetActive(false);
        p.Transform.Find("Corpo")!.GameObject.SetActive(false); // a hidden parent does not count
        var stream = new List<bool>();
        p.WriteParts(stream.Add);
        Assert.Equal(31, stream.Count);
        Assert.False(stream[1], "the hidden exhaust goes as hidden");
        Assert.False(stream[20], "the missing top box goes as hidden");
        // Two of the 31 flags are false, index 1 for the hidden exhaust and index 20 for the
        // absent top box, which leaves 29.
        Assert.Equal(29, stream.Count(v => v));
        Assert.Same(bike.Transform.FindDeep("cachorro_original")!.GameObject, p.Parts()[30]);
    }

    [Fact]
    public void Another_copy_applies_the_flags_and_stops_at_a_value_that_is_not_a_flag()
    {
        using var t = new CustomTestEngine();
        var (p, _) = Build(t);
        var values = new List<object>();
        for (int k = 0; k < 31; k++) values.Add(k % 2 == 1);
        values[10] = 3; // not a flag
        int applied = p.ReadParts(Reader(values));
        Assert.Equal(10, applied);
        var parts = p.Parts();
        for (int k = 0; k < 10; k++) Assert.Equal(k % 2 == 1, parts[k]!.ActiveSelf);
        // Even positions after 10, such as 12, hold false in the list, so an active part there
        // shows that reading really stopped at 10.
        for (int k = 10; k < 31; k++) Assert.True(parts[k]!.ActiveSelf, $"{salvapecasonline.PartNames[k]} keeps its state after the bad value");
    }

    [Fact]
    public void A_full_record_round_trips_between_two_copies()
    {
        using var owner = new CustomTestEngine();
        var (a, _) = Build(owner);
        a.motor_Original!.SetActive(false);
        a.rodas_pegali2!.SetActive(false);
        var stream = new List<object>();
        a.WriteParts(v => stream.Add(v));

        using var other = new CustomTestEngine();
        var (b, _) = Build(other, "tanque_160");
        // The flag for the absent tank is still consumed and counted; skipping it would shift
        // later flags onto the wrong parts.
        Assert.Equal(31, b.ReadParts(Reader(stream)));
        Assert.False(b.motor_Original!.ActiveSelf);
        Assert.False(b.rodas_pegali2!.ActiveSelf);
        Assert.True(b.motor_modificado!.ActiveSelf);
    }

    /// <summary>Reads values in turn as flags, as the state stream does.</summary>
    private static salvapecasonline.TryReadFlag Reader(List<object> values)
    {
        int next = 0;
        return (out bool value) =>
        {
            value = false;
            // The position moves only after a real flag, so a bad value stays in place and later
            // calls fail on it too.
            if (next >= values.Count || values[next] is not bool b) return false;
            next++;
            value = b;
            return true;
        };
    }
}
