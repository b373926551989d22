namespace DuasRodas.Platform.Ads;

/// <summary>What full-screen house ad is up.</summary>
public enum HouseAdKind
{
    None,
    Interstitial,
    RewardedVideo,
}
