/*
 * Runs the real menu scene with the house ads service and checks that rewarded videos unlock the
 * bike on show and that the rev button drives sound and glow. The constructor installs the service
 * before loading the menu, and the tests move video time by Advance and game time by stepping
 * frames. In IdUnlocked a 1 means locked and a 0 unlocked, so a reward shows as a 1 turning into a
 * 0.
 */
using DuasRodas.Game.progress;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.frontend;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>The menu's counted browsing video, its video button and the rev button under the bike on show.</summary>
public sealed class MenuExtrasTests : IDisposable
{
    private readonly MenuTestEngine _t;
    private readonly HouseAdsService _ads;

    public MenuExtrasTests()
    {
        var scenes = new SceneList();
        MenuScenes.Register(scenes);
        // The map is a single empty object, as these tests stay in the menu.
        scenes.Add(MenuScenes.MapName, s => s.CreateObject("mapa"));
        _t = new MenuTestEngine(scenes);
        _ads = HouseAdsService.Install(_t.Engine);
        _t.Engine.LoadSceneNow(MenuScenes.MenuName);
        _t.Step(2);
    }

    public void Dispose() => _t.Dispose();

    private T Find<T>() where T : class => _t.Engine.ActiveScene.FindFirst<T>(includeInactive: true)!;

    [Fact]
    public void Every_fourth_bike_browsed_offers_a_video_and_watching_it_through_unlocks_the_bike_on_show()
    {
        var menu = Find<ecolhasmotos>();
        // Three steps right and one left make four: the direction does not matter to the count,
        // and no video may come before the fourth.
        for (int i = 0; i < 3; i++) _t.Tap("RightArrowButton");
        Assert.Equal(0, _ads.RewardedShown);
        _t.Tap("LeftArrowButton");
        Assert.Equal(1, _ads.RewardedShown);
        int onShow = menu.selectedBikeIndex;
        Assert.Equal(1, menu.IdUnlocked[onShow]);
        // A tenth of a second past the video's length makes it count as watched through.
        _ads.Advance(_ads.RewardedSeconds + 0.1f);
        Assert.True(_ads.Close(), "a video watched through closes");
        _t.Step();
        Assert.Equal(0, menu.IdUnlocked[onShow]);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_video_button_shows_a_video_that_unlocks_the_bike_on_show_when_watched_through(bool watched, int lockAfter)
    {
        var menu = Find<ecolhasmotos>();
        // Two steps put bike 2 on show and stay below the four that would bring a video by
        // themselves, so the one counted below comes from the button.
        _t.Tap("RightArrowButton");
        _t.Tap("RightArrowButton");
        Assert.Equal(1, menu.IdUnlocked[2]);
        _t.Tap("ativaADS");
        Assert.Equal(1, _ads.RewardedShown);
        // Half the length is not enough: the video still closes, but the bike stays locked.
        _ads.Advance(watched ? _ads.RewardedSeconds + 0.1f : _ads.RewardedSeconds / 2f);
        Assert.True(_ads.Close(), "a video may be closed early");
        _t.Step();
        Assert.Equal(lockAfter, menu.IdUnlocked[2]);
    }

    [Fact]
    public void Holding_the_rev_button_plays_the_engine_until_released_and_a_long_hold_turns_the_plate_red()
    {
        var rev = _t.Engine.ActiveScene.Find("Acelerar")!;
        var sources = rev.GetComponents<AudioSource>();
        var plate = _t.Engine.ActiveScene.Find("Prato")!.GetComponent<MeshRenderer>()!;
        var white = plate.Material!.Color;

        var es = _t.Engine.EventSystem;
        // The layout has to be built before the button's touch point can be asked for.
        es.BuildDisplayList();
        _t.Input.FingerDown(0, es.TouchPointOf(es.FindControl("Acelerar")!));
        _t.StepSeconds(1f);
        Assert.All(sources, s => Assert.True(s.IsPlaying, "the engine plays while the button is held"));
        Assert.Equal(white, plate.Material!.Color);
        // The glow starts after 6 s and takes 3.5 s.
        _t.StepSeconds(8.5f);
        // The button has now been held for 1 + 8.5 = 9.5 s, just the 6 s wait plus the 3.5 s of
        // glowing, so the red should be at its fullest.
        Assert.True(plate.Material!.Color.R > white.R + 0.3f, $"the plate should glow red after a long hold, is {plate.Material!.Color}");
        Assert.All(sources, s => Assert.True(s.IsPlaying, "the engine sound restarts as it ends"));
        _t.Input.FingerUp(0);
        _t.Step(2);
        Assert.All(sources, s => Assert.False(s.IsPlaying, "letting go stops the engine"));
        // The plate does not snap back on release; 4 s later it must have its first colour again.
        _t.StepSeconds(4f);
        Assert.Equal(white, plate.Material!.Color);
    }
}
