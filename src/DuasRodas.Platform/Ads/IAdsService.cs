namespace DuasRodas.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}

/// <summary>The size class of a banner.</summary>
public enum BannerType
{
    /// <summary>The standard strip (320 × 50 on a phone).</summary>
    Standard,
}

/// <summary>
/// The ads service the game uses: a banner, interstitials and rewarded videos.
/// </summary>
/// <remarks>
/// Main thread only. Nothing here blocks: a show call returns at once and the game runs on while the ad is up.
/// A rewarded video's completion handler is called at most once, on the main loop, when the video closes;
/// a video that is not ready is not shown and its handler is never called.
/// </remarks>
public interface IAdsService
{
    /// <summary>Starts the service; ads become ready after this.</summary>
    void Initialize();

    void ShowBanner(BannerPosition position, BannerType type);

    void HideBanner();

    bool IsInterstitialReady();

    /// <summary>Shows an interstitial when one is ready; otherwise does nothing.</summary>
    void ShowInterstitial();

    bool IsRewardedVideoReady();

    /// <summary>Shows a rewarded video; <paramref name="completed"/> later receives true when it was watched to the end.</summary>
    void ShowRewardedVideo(Action<bool> completed);
}
