/*
 * Drives the house ads service by hand, with no engine or scene, to check that interstitials keep
 * three minutes of play between them and that time under an ad does not count.
 */
using DuasRodas.Platform.Ads;

namespace DuasRodas.Game.Tests.Frontend;

/// <summary>The house ads space their interstitials: the game's ad points do not each show one.</summary>
public class AdsCapTests
{
    private static HouseAdsService Ready()
    {
        var ads = new HouseAdsService();
        ads.Initialize();
        return ads;
    }

    /// <summary>
    /// Advances in half-second steps and rounds up: 1.5 s takes three steps, 0.7 s takes two.
    /// </summary>
    private static void Play(HouseAdsService ads, float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.5f) ads.Advance(0.5f);
    }

    private static void WatchInterstitial(HouseAdsService ads)
    {
        ads.ShowInterstitial();
        Assert.Equal(HouseAdKind.Interstitial, ads.Showing);
        Play(ads, ads.InterstitialSeconds);
        Assert.True(ads.Close());
    }

    [Fact]
    public void At_most_one_interstitial_in_three_minutes_of_play()
    {
        var ads = Ready();
        Assert.True(ads.IsInterstitialReady(), "the first ad point may show one");
        WatchInterstitial(ads);
        foreach (float at in new[] { 5f, 60f, 179f })
        {
            // Plays just the time still missing, as the refused attempts do not restart the count:
            // 5 s, then 55 s, then 119 s.
            Play(ads, at - ads.SecondsOfPlaySinceLastAd);
            Assert.False(ads.IsInterstitialReady(), $"{at} s of play after the last one");
            ads.ShowInterstitial();
            Assert.Equal(HouseAdKind.None, ads.Showing);
        }
        // 179 s and 1.5 s make 180.5 s, just past the limit.
        Play(ads, 1.5f);
        Assert.True(ads.IsInterstitialReady(), "three minutes of play later");
        WatchInterstitial(ads);
        Assert.Equal(2, ads.InterstitialsShown);
    }

    [Fact]
    public void An_interstitial_never_follows_another_full_screen_ad()
    {
        var ads = Ready();
        // Play well past the limit first, so a refusal afterwards comes from the video.
        Play(ads, 400f);
        bool? watched = null;
        ads.ShowRewardedVideo(w => watched = w);
        Play(ads, 2f);
        Assert.True(ads.Close(), "a rewarded video closes at any time");
        Assert.False(watched, "closed early");
        Assert.False(ads.IsInterstitialReady(), "no interstitial straight after the video");
        // Time with an ad up is not play.
        ads.ShowRewardedVideo(_ => { });
        // 300 s would be enough if it counted as play.
        Play(ads, 300f);
        ads.Close();
        Assert.False(ads.IsInterstitialReady());
    }
}
