/*
 * Plays one sleep in the map and samples it at chosen moments: just begun, at 2.3 s, half a second
 * before waking, about a second after it, and six seconds later. The day's sun and sky are stored
 * first, because the last checks demand exactly those values back.
 */
using DuasRodas.Game.content.City;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.World;

/// <summary>Sleeping in the map looks like a night passing: the light dims, and the rider wakes at dawn.</summary>
public class SleepLookTests
{
    [Fact]
    public void The_screen_darkens_in_turns_to_dawn_and_the_rider_wakes_to_a_warm_sun_that_comes_back_to_the_day()
    {
        var (t, map) = WorldTestEngine.InMap();
        // InMap returns a tuple, which a using declaration cannot dispose, so this second variable
        // disposes the engine when the test ends.
        using var _ = t;
        t.Step(2);
        var sun = t.Engine.ActiveScene.Find("Sol")!.GetComponent<Light>()!;
        var screen = map.Hud.Sleeping.GetComponent<Image>()!;
        var day = sun.Color;
        var sky = t.Engine.ActiveScene.RenderSettings.SkyColor;
        float dayIntensity = sun.Intensity;

        map.Hud.SleepOffer.SetActive(true);
        map.Sleep.dormim();
        t.Run(0.3f);
        Assert.False(map.Hud.SleepOffer.ActiveSelf, "the offer taken goes away");
        float early = screen.Color.A;
        t.Run(2f);
        Assert.True(screen.Color.A > early + 0.3f, $"the light dims as the rider falls asleep: {early} then {screen.Color.A}");
        Assert.True(screen.Color.B > screen.Color.R, $"the middle of the sleep is night: {screen.Color}");
        // 2.3 s have already run, so this stops 0.5 s before the end whatever the length of
        // tempoDormindo, as long as it exceeds 2.8 s.
        t.Run(map.Sleep.tempoDormindo - 2.3f - 0.5f);
        Assert.True(map.Hud.Sleeping.ActiveSelf, "still asleep");
        Assert.True(screen.Color.R > screen.Color.B + 0.2f, $"the last moments of the sleep glow with the dawn: {screen.Color}");

        t.Run(1.5f);
        Assert.False(map.Hud.Sleeping.ActiveSelf, "awake");
        // Warmth is red minus blue, compared with the day's own difference, so a daytime sun that
        // is already yellowish does not pass.
        Assert.True(sun.Color.R - sun.Color.B > day.R - day.B + 0.2f, $"the rider wakes to a warm dawn sun: {sun.Color}, the day's is {day}");
        Assert.True(sun.Intensity < dayIntensity, "the dawn sun is low");
        var dawnSky = t.Engine.ActiveScene.RenderSettings.SkyColor;
        Assert.True(dawnSky.R > dawnSky.B, $"the dawn sky glows: {dawnSky}");
        t.Run(6f);
        Assert.Equal(day, sun.Color);
        Assert.Equal(dayIntensity, sun.Intensity);
        Assert.Equal(sky, t.Engine.ActiveScene.RenderSettings.SkyColor);
    }
}
