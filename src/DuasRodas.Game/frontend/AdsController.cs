using System.Collections;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Starts the ads service, shows the banner, and owns the rewarded videos and what each grants.</summary>
public class AdsController : Behaviour
{
    public ecolhasmotos? ecolhasmotos;
    public bool banner;

    // No service registered means no ad is ever ready.
    private IAdsService? Ads => Scene?.Engine.Services.Find<IAdsService>();

    protected override void Start()
    {
        StartCoroutine(delay());
        Ads?.Initialize();
        Invoke(nameof(MostraBanner), 5f);
    }

    private IEnumerator delay()
    {
        banner = true;
        yield return new WaitForSeconds(0.3f);
    }

    public void MostraBanner()
    {
        Ads?.ShowBanner(BannerPosition.Top, BannerType.Standard);
        banner = true;
    }

    public void FechaBanner()
    {
        Ads?.HideBanner();
        banner = false;
    }

    public void ShowInterstitial()
    {
        var ads = Ads;
        if (ads is not null && ads.IsInterstitialReady()) ads.ShowInterstitial();
    }

    public void ShowInterstitialPremiado()
    {
        var ads = Ads;
        if (ads is not null && ads.IsInterstitialReady()) ads.ShowInterstitial();
    }

    public void AssistirVideoMoney() => ShowRewarded(CompletouVideoMoney);

    public void LIBERAMOTOS() => ShowRewarded(VIDEOCOMPRAMOTOS);

    public void AssistirVideo0() => ShowRewarded(CompletouVideo);

    private void ShowRewarded(Action<bool> completion)
    {
        var ads = Ads;
        if (ads is not null && ads.IsRewardedVideoReady()) ads.ShowRewardedVideo(completion);
    }

    private void CompletouVideoMoney(bool completed)
    {
        if (completed) PayVideoMoney();
        else NaoCompletouVideomoney();
    }

    // A money video pays whether or not it was watched to the end.
    private void NaoCompletouVideomoney() => PayVideoMoney();

    private void PayVideoMoney()
    {
        var wallet = moedanoBolso.Of(Engine);
        if (wallet is null || wallet.IsDestroyed)
        {
            Engine.Log.Warning("AdsController: não há carteira nesta cena; a recompensa do vídeo não foi paga.");
            return;
        }
        wallet.Dinheiro(200);
    }

    private void VIDEOCOMPRAMOTOS(bool completed) => ecolhasmotos?.UnlockedMoto();

    // The plain video rewards watching it through: the bike on show unlocks, when this scene has a bike menu.
    private void CompletouVideo(bool completed)
    {
        if (completed) ecolhasmotos?.UnlockedMoto();
    }
}
