/*
 * Drives the ad panel through a headless engine. The constructor installs the ad service and then
 * loads a scene, which brings the panel with it; each test asks the service for an ad, steps
 * frames so the panel can follow, and reads the panel's objects or taps them with a scripted
 * finger. The service holds the state and the panel reflects it, so a frame is stepped between a
 * request and the check on the panel.
 */
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Tests.Ads;

public sealed class HouseAdPanelTests : IDisposable
{
    private readonly HeadlessEngine _t = new();
    private readonly HouseAdsService _ads;

    public HouseAdPanelTests()
    {
        _ads = HouseAdsService.Install(_t.Engine);
        _ads.RewardedSeconds = 3f;
        _ads.Initialize();
        _t.Load(s => s.CreateObject("jogo"));
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Looked up again on each use, because a scene load replaces the objects and an older
    /// reference would point at the previous scene's panel.
    /// </summary>
    private HouseAdPanel Panel => _t.Engine.ActiveScene.FindFirst<HouseAdPanel>(includeInactive: true)!;

    private void TapClose()
    {
        // The press and the release each get a frame of their own, so the event system sees a
        // whole tap. The button is found by name, even while it is not interactable.
        var close = _t.Engine.EventSystem.FindControl("FecharAnuncio");
        Assert.NotNull(close);
        _t.Input.FingerDown(0, _t.Engine.EventSystem.TouchPointOf(close));
        _t.Step();
        _t.Input.FingerUp(0);
        _t.Step();
    }

    [Fact]
    public void Install_registers_the_service_and_every_loaded_scene_gets_the_panel()
    {
        Assert.Same(_ads, _t.Engine.Services.Get<IAdsService>());
        Assert.NotNull(Panel);
        _t.Load(s => s.CreateObject("outra"));
        Assert.NotNull(Panel);
        Assert.Same(_ads, Panel.Service);
    }

    [Fact]
    public void The_banner_shows_at_the_top_while_no_full_screen_ad_is_up()
    {
        Assert.False(Panel.BannerObject.ActiveSelf);
        _ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        _t.Step();
        Assert.True(Panel.BannerObject.ActiveSelf);
        var r = Panel.BannerObject.GetComponent<RectTransform>()!.ScreenRect;
        // Screen Y counts from the top, so a small Y means the upper edge.
        Assert.True(r.Y < 20f && r.Width < 640f, $"the banner is a strip at the top, got {r}");
        _ads.ShowInterstitial();
        _t.Step();
        Assert.False(Panel.BannerObject.ActiveSelf, "the full-screen ad covers the banner");
        Assert.True(Panel.FullScreenObject.ActiveSelf);
    }

    [Fact]
    public void A_modal_screen_covers_the_banner_and_a_full_screen_ad_covers_the_modal_screen()
    {
        // Asked for before the load below, so the banner must also carry over to the new scene's
        // panel.
        _ads.ShowBanner(BannerPosition.Top, BannerType.Standard);
        int taps = 0;
        _t.Load(s =>
        {
            var modal = UiFactory.Canvas(s, "Modal", 500);
            var shade = UiFactory.Button(modal.Transform, "Sombra", "");
            shade.GetComponent<RectTransform>()!.Stretch();
            shade.OnClick.AddListener(() => taps++);
        });
        _t.Step();
        Assert.True(Panel.BannerObject.ActiveSelf);
        // Taken once, while the banner is visible, so both taps land on the same point and only
        // what lies on top of it differs.
        var onBanner = Panel.BannerObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        void Tap()
        {
            _t.Input.FingerDown(0, onBanner);
            _t.Step();
            _t.Input.FingerUp(0);
            _t.Step();
        }
        Assert.Equal("Sombra", _t.Engine.EventSystem.Raycast(onBanner, out _, out _)?.Name);
        Tap();
        Assert.Equal(1, taps);

        _ads.ShowInterstitial();
        _t.Step();
        Tap();
        // Still 1: the full-screen ad took the second tap, and the shade under it got nothing.
        Assert.Equal(1, taps);
        Assert.True(Panel.FullScreenObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1.0f, false, "Fim do vídeo em 2 s")]
    [InlineData(3.2f, true, "Fim do vídeo")]
    public void Tapping_close_ends_the_video_and_reports_whether_it_ran_through(float seconds, bool watched, string countdown)
    {
        // Null means the handler has not run, which a plain false could not tell from a video
        // closed early.
        bool? result = null;
        _ads.ShowRewardedVideo(w => result = w);
        // Each frame counts as 0.02 s. After about 1 s of the 3 s video the text says 2 s; after
        // 3.2 s it has no number left.
        for (float t = 0; t < seconds; t += 0.02f) _t.Step();
        Assert.Equal(countdown, Panel.CountdownText.Value);
        TapClose();
        Assert.Equal(watched, result);
        Assert.False(Panel.FullScreenObject.ActiveSelf);
    }

    [Fact]
    public void The_interstitials_close_button_waits_for_the_countdown()
    {
        _ads.InterstitialSeconds = 1f;
        _ads.ShowInterstitial();
        _t.Step();
        Assert.False(Panel.CloseButton.Interactable);
        TapClose();
        Assert.Equal(HouseAdKind.Interstitial, _ads.Showing);
        // 60 frames of 0.02 s are 1.2 s, past the 1 s countdown.
        _t.Step(60);
        Assert.True(Panel.CloseButton.Interactable);
        TapClose();
        Assert.Equal(HouseAdKind.None, _ads.Showing);
    }
}
