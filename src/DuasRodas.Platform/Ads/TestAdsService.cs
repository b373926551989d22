namespace DuasRodas.Platform.Ads;

/// <summary>An ads service for tests: readiness set by hand, every call recorded, videos finished by hand.</summary>
public sealed class TestAdsService : IAdsService, IAdsSwitch
{
    private Action<bool>? _pending;

    public bool InterstitialReady { get; set; } = true;

    public bool RewardedReady { get; set; } = true;

    /// <summary>Off makes both kinds not ready, whatever <see cref="InterstitialReady"/> and <see cref="RewardedReady"/> say.</summary>
    public bool AdsEnabled { get; set; } = true;

    public int InitializeCalls { get; private set; }

    public int InterstitialsShown { get; private set; }

    public int RewardedShown { get; private set; }

    public bool BannerShown { get; private set; }

    public BannerPosition? LastBannerPosition { get; private set; }

    public BannerType? LastBannerType { get; private set; }

    /// <summary>True while a rewarded video waits for <see cref="FinishVideo"/>.</summary>
    public bool VideoPending => _pending is not null;

    public void Initialize() => InitializeCalls++;

    public void ShowBanner(BannerPosition position, BannerType type)
    {
        BannerShown = true;
        LastBannerPosition = position;
        LastBannerType = type;
    }

    public void HideBanner() => BannerShown = false;

    public bool IsInterstitialReady() => AdsEnabled && InterstitialReady;

    public void ShowInterstitial()
    {
        if (IsInterstitialReady()) InterstitialsShown++;
    }

    public bool IsRewardedVideoReady() => AdsEnabled && RewardedReady;

    public void ShowRewardedVideo(Action<bool> completed)
    {
        if (!IsRewardedVideoReady()) return;
        RewardedShown++;
        _pending = completed;
    }

    /// <summary>Closes the pending video, reporting whether it was watched to the end.</summary>
    public void FinishVideo(bool watchedToEnd)
    {
        var handler = _pending ?? throw new InvalidOperationException("No rewarded video is showing.");
        _pending = null;
        handler(watchedToEnd);
    }
}
