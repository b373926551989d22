namespace DuasRodas.Platform.Ads;

/// <summary>An ads service whose readiness can be switched off (from the settings): off, no ad is ever ready.</summary>
public interface IAdsSwitch
{
    bool AdsEnabled { get; set; }
}
