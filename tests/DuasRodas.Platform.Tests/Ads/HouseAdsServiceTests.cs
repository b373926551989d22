/*
 * Checks the ad service's rules without its panel: what may be shown, when an ad may be closed and
 * when the reward handler runs. Most tests use a service with no engine and move the countdown by
 * calling Advance; the last two attach it to a headless engine, so frames and scene loads drive
 * it. A full-screen ad goes up only when none is up, Advance uses up its seconds, and Close ends
 * it and tells a rewarded video's handler whether the full length ran.
 */
using DuasRodas.Platform.Ads;

namespace DuasRodas.Platform.Tests.Ads;

public sealed class HouseAdsServiceTests
{
    /// <summary>
    /// Fixes the lengths at 5 s and 10 s so the seconds in the tests can be traced, and starts the
    /// service, without which requests to show are ignored.
    /// </summary>
    private static HouseAdsService Ready()
    {
        var ads = new HouseAdsService { InterstitialSeconds = 5f, RewardedSeconds = 10f };
        ads.Initialize();
        return ads;
    }

    [Fact]
    public void Nothing_is_ready_before_the_service_starts()
    {
        var ads = new HouseAdsService();
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());
        ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        Assert.False(ads.BannerShown, "no banner before the service starts");
    }

    [Fact]
    public void The_banner_shows_at_the_top_and_hides()
    {
        var ads = Ready();
        ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        Assert.True(ads.BannerShown);
        Assert.Equal(BannerPosition.Top, ads.BannerPosition);
        ads.HideBanner();
        Assert.False(ads.BannerShown);
    }

    /// <summary>
    /// The full length itself counts: 10 of 10 s is watched, 9.9 s is not, and running over to 12 s
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(12f, true)]
    [InlineData(9.9f, false)]
    [InlineData(0f, false)]
    public void A_rewarded_video_reports_whether_it_ran_its_full_length(float watchedSeconds, bool expected)
    {
        var ads = Ready();
        bool? result = null;
        ads.ShowRewardedVideo(w => result = w);
        Assert.Equal(HouseAdKind.RewardedVideo, ads.Showing);
        Assert.True(ads.CanClose, "a video can be closed at any time");
        ads.Advance(watchedSeconds);
        // Reaching the end does not call the handler; the result arrives only with Close.
        Assert.Null(result);
        Assert.True(ads.Close());
        Assert.Equal(expected, result);
        Assert.Equal(HouseAdKind.None, ads.Showing);
    }

    [Fact]
    public void The_handler_is_called_once()
    {
        var ads = Ready();
        int calls = 0;
        ads.ShowRewardedVideo(_ => calls++);
        ads.Close();
        Assert.False(ads.Close(), "nothing is up any more");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown()
    {
        var ads = Ready();
        ads.ShowInterstitial();
        Assert.Equal(HouseAdKind.Interstitial, ads.Showing);
        ads.Advance(4.9f);
        Assert.False(ads.Close(), "the close button waits for the countdown");
        // 5 s less 4.9 s. The refused Close left the ad and its countdown as they were, so 0.2 s
        // more takes it past the end.
        Assert.Equal(0.1f, ads.SecondsLeft, 3);
        ads.Advance(0.2f);
        Assert.True(ads.Close());
        Assert.Equal(HouseAdKind.None, ads.Showing);
    }

    [Fact]
    public void Nothing_else_is_ready_while_an_ad_is_up()
    {
        var ads = Ready();
        ads.ShowInterstitial();
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());
        int calls = 0;
        ads.ShowRewardedVideo(_ => calls++);
        Assert.Equal(HouseAdKind.Interstitial, ads.Showing);
        // The counters count ads that went up, so the refused video leaves its own at 0.
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.Equal(0, ads.RewardedShown);
    }

    [Fact]
    public void Switched_off_nothing_is_shown_or_granted()
    {
        var ads = Ready();
        ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        // Takes effect at once on a banner already up, as well as on later requests.
        ads.AdsEnabled = false;
        Assert.False(ads.BannerShown, "switching ads off takes the banner away");
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());
        int calls = 0;
        ads.ShowRewardedVideo(_ => calls++);
        ads.ShowInterstitial();
        ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        Assert.Equal(HouseAdKind.None, ads.Showing);
        Assert.False(ads.BannerShown);
        Assert.False(ads.Close());
        // A request refused while ads are off does not run its handler, not even with false.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Attached_the_countdown_runs_on_real_time_even_with_the_game_paused()
    {
        using var t = new HeadlessEngine();
        var ads = Ready();
        ads.Attach(t.Engine);
        t.Load(_ => { });
        // Stops game time, so only real frame time can move the countdown: 490 frames of 0.02 s
        // give 9.8 s, and 20 more give 10.2 s.
        t.Engine.Time.TimeScale = 0f;
        ads.ShowRewardedVideo(_ => { });
        t.Step(490, 0.02f);
        Assert.False(ads.WatchedToEnd, "9.8 s of a 10 s video");
        t.Step(20, 0.02f);
        Assert.True(ads.WatchedToEnd, "10 s of real time with the game paused still run the video through");
    }

    [Fact]
    public void A_scene_load_drops_a_rewarded_video_without_calling_its_handler_and_keeps_an_interstitial()
    {
        using var t = new HeadlessEngine();
        var ads = Ready();
        ads.Attach(t.Engine);
        t.Load(_ => { });
        int calls = 0;
        ads.ShowRewardedVideo(_ => calls++);
        // The load ends the video without reporting a result, so no callback from the old scene
        // runs in the new one. An interstitial has no handler and stays up.
        t.Load(_ => { });
        Assert.Equal(HouseAdKind.None, ads.Showing);
        Assert.Equal(0, calls);
        ads.InterstitialSpacingSeconds = 0f;
        ads.ShowInterstitial();
        t.Load(_ => { });
        Assert.Equal(HouseAdKind.Interstitial, ads.Showing);
    }
}
