using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>The map's full-screen screens, the arrest and the night's sleep, over the banner and the pause button.</summary>
public class FullScreenScreensTests
{
    private static int FirstDrawn(UiDisplayList list, GameObject what)
    {
        for (int i = 0; i < list.Commands.Count; i++)
            if (list.Commands[i].Source is { } g && (g.GameObject == what || g.Transform.IsChildOf(what.Transform))) return i;
        return -1;
    }

    private static int LastDrawn(UiDisplayList list, GameObject what)
    {
        for (int i = list.Commands.Count - 1; i >= 0; i--)
            if (list.Commands[i].Source is { } g && (g.GameObject == what || g.Transform.IsChildOf(what.Transform))) return i;
        return -1;
    }

    [Theory]
    [InlineData("arrest")]
    [InlineData("sleep")]
    public void A_full_screen_screen_covers_the_banner_puts_the_pause_button_away_and_pausing_holds_it(string which)
    {
        using var t = WorldTestEngine.InGame();
        var scene = t.Engine.ActiveScene;
        var banner = scene.FindFirst<HouseAdPanel>()!.BannerObject;
        t.StepUntil(() => banner.ActiveInHierarchy, "the banner comes up");
        Assert.NotNull(t.Engine.EventSystem.FindControl("Pausar"));

        var bed = scene.FindFirst<world.DormirAmanhecer>()!;
        var screen = which == "arrest" ? scene.Walk(includeInactive: true).First(g => g.Name == "Preso") : bed.playdormindo!;
        if (which == "arrest") screen.SetActive(true);
        else bed.dormim();
        t.Run(2f);
        Assert.True(screen.ActiveInHierarchy, $"the {which} screen is up");
        var list = t.Engine.EventSystem.BuildDisplayList();
        Assert.True(FirstDrawn(list, screen) > LastDrawn(list, banner), $"the {which} screen is drawn over the banner");
        Assert.Null(t.Engine.EventSystem.FindControl("Pausar"));

        // Esc still pauses: the pause menu comes over the screen, and the screen waits with the game's time.
        var pause = scene.FindFirst<MenuPausa>()!;
        t.Tap(Key.Escape);
        Assert.True(pause.pausado);
        list = t.Engine.EventSystem.BuildDisplayList();
        Assert.True(FirstDrawn(list, pause.painel) > LastDrawn(list, screen), "the pause menu is drawn over the screen");
        t.Run(10f);
        Assert.True(screen.ActiveInHierarchy, "paused, the screen stays");
        // The fine's key, under the pause menu, neither pays nor leaves while paused.
        t.Tap(Key.P);
        t.Step(3);
        Assert.Same(scene, t.Engine.ActiveScene);
        Assert.Equal(0, t.Engine.Prefs.GetInt(progress.PrefKeys.Money, 0));
        Assert.DoesNotContain("Amanheceu!", t.Lines);
        t.Tap(Key.Escape);
        Assert.False(pause.pausado);
        Assert.True(screen.ActiveInHierarchy, "back from the pause menu, the screen is still up");
        Assert.Null(t.Engine.EventSystem.FindControl("Pausar"));

        // When the screen goes (dawn; or the arrest's screen put away), the pause button is back.
        if (which == "arrest") screen.SetActive(false);
        t.StepUntil(() => !screen.ActiveInHierarchy, "the screen goes", maxFrames: 500);
        if (which == "sleep") Assert.Contains("Amanheceu!", t.Lines);
        t.Step();
        Assert.NotNull(t.Engine.EventSystem.FindControl("Pausar"));
    }
}
