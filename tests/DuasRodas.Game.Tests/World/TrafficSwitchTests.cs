/*
 * Checks how CARS acts on objects tagged CAR1 to CAR10: 0 shows them, 1 hides them and 2 leaves
 * them as they are, with CAR7 exempt. Each test loads tagged objects beside the switch, steps the
 * engine so that it can find them and act, and then reads fields and active flags.
 */
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.World;

public class TrafficSwitchTests
{
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(2, true, false)]
    public void The_switch_shows_hides_or_leaves_the_cars(int cars, bool firstAfter, bool hiddenOneAfter)
    {
        using var t = new WorldTestEngine();
        // Eleven slots let the index equal the number in the tag; slot 0 stays empty.
        var car = new GameObject[11];
        ATIVADESATIVAVEICOLOS sw = null!;
        t.Load(s =>
        {
            for (int i = 1; i <= 10; i++)
            {
                car[i] = s.CreateObject($"Carro{i}");
                car[i].Tag = $"CAR{i}";
            }
            sw = s.CreateObject("Trafego").AddComponent(new ATIVADESATIVAVEICOLOS { CARS = cars });
        });
        t.Step();
        // Hidden only after a first step, so 0 has to show it again on a later frame, while 2 has
        // to leave it hidden.
        car[3].SetActive(false);
        t.Step();
        Assert.Equal(firstAfter, car[1].ActiveSelf);
        Assert.Equal(hiddenOneAfter, car[3].ActiveSelf);
        Assert.True(car[7].ActiveSelf, "CAR7 is never switched");
    }

    [Fact]
    public void CAR7_is_not_looked_up_and_keeps_the_car_the_scene_gave_it()
    {
        using var t = new WorldTestEngine();
        ATIVADESATIVAVEICOLOS sw = null!;
        GameObject tagged7 = null!, given7 = null!, tagged2 = null!;
        t.Load(s =>
        {
            tagged7 = s.CreateObject("Sete");
            tagged7.Tag = "CAR7";
            tagged2 = s.CreateObject("Dois");
            tagged2.Tag = "CAR2";
            given7 = s.CreateObject("SeteDaCena");
            sw = s.CreateObject("Trafego").AddComponent(new ATIVADESATIVAVEICOLOS { CARS = 1, CAR7 = given7 });
        });
        t.Step();
        Assert.Same(given7, sw.CAR7);
        Assert.Same(tagged2, sw.CAR2);
        // No object is tagged CAR1, so the field stays null, and CAR2 is still hidden.
        Assert.Null(sw.CAR1);
        Assert.True(given7.ActiveSelf && tagged7.ActiveSelf, "CAR7 is not hidden by CARS 1");
        Assert.False(tagged2.ActiveSelf);
    }
}
