/*
 * Runs the ad controller, the bike menu, the wallet, the scene flow and the ads panel together in
 * a test engine, with an ads service whose readiness and video endings the test decides. The
 * constructor registers that service before a scene exists, and Build then loads the scene, wires
 * the components and steps once so they start. Stored values and readiness are therefore set
 * before Build, and actions come after it. A video stays pending until FinishVideo, which lets a
 * test check the state before and after the reward.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class AdsFlowTests : IDisposable
{
    /// <summary>
    /// Both scenes hold a single plain object, enough for a load by name to succeed. The scene made
    /// in Build is another one, named "test", so a change of scene shows in the name.
    /// </summary>
    private readonly MenuTestEngine _t = new(new SceneList()
        .Add("MENU GAMER", s => s.CreateObject("menu"))
        .Add("MAPAOOOO", s => s.CreateObject("map")));

    private readonly TestAdsService _ads = new();
    /// <summary>
    /// Build fills these fields, so they are null until a test has called it; _menu stays null when
    /// the scene has no bike menu.
    /// </summary>
    private AdsController _controller = null!;
    private ecolhasmotos _menu = null!;
    private moedanoBolso _wallet = null!;
    private mudamudacenna _flow = null!;
    private ADSMD _panel = null!;

    /// <summary>
    /// Registered ahead of the scene, because the controller starts the service when it starts
    /// itself.
    /// </summary>
    public AdsFlowTests() => _t.Engine.Services.Register<IAdsService>(_ads);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Loads a scene with four bikes of which bike 0 is unlocked. Without a menu the controller
    /// gets null in its place, as in a scene that has no bikes to choose.
    /// </summary>
    private void Build(bool withMenu = true, int bikeOnShow = 1)
    {
        // Written before the load, because the menu takes the bike on show from the store when it
        // starts.
        _t.Engine.Prefs.SetInt("IdBike", bikeOnShow);
        _t.Load(scene =>
        {
            var bikes = new List<GameObject>();
            for (int i = 0; i < 4; i++) bikes.Add(scene.CreateObject("moto" + i));
            if (withMenu)
            {
                // The flags run in step with the bikes: 0 is unlocked and 1 is locked, so a reward
                // turns a 1 into a 0.
                _menu = scene.CreateObject("menu").AddComponent(new ecolhasmotos
                {
                    bike = bikes,
                    canvasyt = scene.CreateObject("canvasyt"),
                    insta = scene.CreateObject("insta"),
                    buttonReward = scene.CreateObject("buttonReward"),
                    IdUnlocked = [0, 1, 1, 1],
                });
            }
            _wallet = scene.CreateObject("carteira").AddComponent(new moedanoBolso());
            _controller = scene.CreateObject("ads").AddComponent(new AdsController { ecolhasmotos = withMenu ? _menu : null });
            _flow = scene.CreateObject("flow").AddComponent(new mudamudacenna { adManagerSt = _controller });
            // The panel is not handed the controller; it has to find it in the scene by itself.
            _panel = scene.CreateObject("painel").AddComponent(new ADSMD());
        });
        // The first step lets the components start, so the tests see them ready.
        _t.Step();
    }

    [Fact]
    public void The_controller_starts_the_service_and_shows_the_top_banner_5_s_later()
    {
        Build();
        Assert.Equal(1, _ads.InitializeCalls);
        Assert.True(_controller.banner, "banner is set at start");
        // 4.9 s and then 0.2 s more put the two checks at either side of the 5 s delay.
        _t.StepSeconds(4.9f);
        Assert.False(_ads.BannerShown, "no banner before 5 s");
        _t.StepSeconds(0.2f);
        Assert.True(_ads.BannerShown, "banner after 5 s");
        Assert.Equal(BannerPosition.Top, _ads.LastBannerPosition);
        Assert.Equal(BannerType.Standard, _ads.LastBannerType);
        _controller.FechaBanner();
        Assert.False(_ads.BannerShown);
        Assert.False(_controller.banner);
        _controller.MostraBanner();
        Assert.True(_ads.BannerShown);
        Assert.True(_controller.banner);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_money_video_pays_200_watched_or_not(bool watched)
    {
        // Stored before Build so the wallet starts with 40. Showing the video leaves it at 40, and
        // its end brings it to 240 in the wallet and in the store, whatever the watched flag says.
        _t.Engine.Prefs.SetInt("money", 40);
        Build();
        _controller.AssistirVideoMoney();
        Assert.True(_ads.VideoPending, "a ready video is shown");
        Assert.Equal(40, _wallet.money);
        _ads.FinishVideo(watched);
        Assert.Equal(240, _wallet.money);
        Assert.Equal(240, _t.Engine.Prefs.GetInt("money", 0));
    }

    [Fact]
    public void Without_a_ready_video_nothing_is_shown_or_granted()
    {
        // Build puts bike 1 on show, which is locked, so a wrongly granted unlock would turn the
        // flag checked below to 0.
        _ads.RewardedReady = false;
        Build();
        _controller.AssistirVideoMoney();
        _controller.LIBERAMOTOS();
        _controller.AssistirVideo0();
        Assert.Equal(0, _ads.RewardedShown);
        Assert.Equal(0, _wallet.money);
        Assert.Equal(1, _menu.IdUnlocked[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unlock_video_unlocks_the_bike_on_show_watched_or_not(bool watched)
    {
        // Traced: bike 1 is on show when the video begins, the right arrow moves to bike 2, and
        // the ending clears flag 2, giving [0, 1, 0, 1]. The store is read with a default of -1,
        // so a missing key is not taken for a stored 0.
        Build(bikeOnShow: 1);
        _controller.LIBERAMOTOS();
        _menu.RightArrowButton();
        _t.Step();
        // The video unlocks the bike on show when it ends, not the one on show when it began.
        _ads.FinishVideo(watched);
        Assert.Equal([0, 1, 0, 1], _menu.IdUnlocked);
        Assert.Equal(0, _t.Engine.Prefs.GetInt("IdUnlock2", -1));
    }

    /// <summary>
    /// Unlike the unlock video, this one looks at the watched flag: bike 3 goes from 1 to 0 on a
    /// full watch and stays at 1 otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void The_plain_video_unlocks_the_bike_on_show_only_when_watched_to_the_end(bool watched, int flagAfter)
    {
        Build(bikeOnShow: 3);
        _panel.ativaADS();
        _ads.FinishVideo(watched);
        Assert.Equal(flagAfter, _menu.IdUnlocked[3]);
    }

    [Fact]
    public void The_plain_video_in_a_scene_without_a_bike_menu_grants_nothing_and_does_not_fail()
    {
        // The reward has no menu to act on here, so the test looks for a logged exception and for
        // money paid by mistake.
        Build(withMenu: false);
        _panel.ativaADS();
        _ads.FinishVideo(true);
        Assert.Equal(0, _t.Engine.Log.ExceptionCount);
        Assert.Equal(0, _wallet.money);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Interstitials_show_only_when_ready(bool ready, int shown)
    {
        // One readiness flag governs both calls below, hence two ads shown or none.
        _ads.InterstitialReady = ready;
        Build();
        _controller.ShowInterstitial();
        _controller.ShowInterstitialPremiado();
        Assert.Equal(shown, _ads.InterstitialsShown);
    }

    /// <summary>
    /// The count returns to 0 on each fourth call: seven calls give one video and leave 3, eight
    /// give two and leave 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(4, 1, 0)]
    [InlineData(7, 1, 3)]
    [InlineData(8, 2, 0)]
    [InlineData(12, 3, 0)]
    public void Every_fourth_counted_action_asks_for_a_video(int calls, int videos, int countAfter)
    {
        Build();
        for (int i = 0; i < calls; i++)
        {
            _flow.IncrementarContador();
            // A pending video is ended before the next call, so a video still open cannot hold
            // back a later one.
            if (_ads.VideoPending) _ads.FinishVideo(false);
        }
        Assert.Equal(videos, _ads.RewardedShown);
        Assert.Equal(countAfter, _flow.contadorAtual);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SwitchScene_shows_an_interstitial_now_and_loads_the_menu_2_s_later_either_way(bool ready, int shown)
    {
        _ads.InterstitialReady = ready;
        Build();
        // The ad is asked for in the call itself while the load waits 2 s, and a missing ad must
        // not keep the player from the menu. The checks at 1.9 s and 2.1 s lie around that delay.
        _flow.SwitchScene();
        Assert.Equal(shown, _ads.InterstitialsShown);
        _t.StepSeconds(1.9f);
        Assert.Equal("test", _t.Engine.ActiveScene.Name);
        _t.StepSeconds(0.2f);
        Assert.Equal("MENU GAMER", _t.Engine.ActiveScene.Name);
    }

    [Fact]
    public void VoltaMenu_loads_the_menu_2_s_later_without_an_ad()
    {
        Build();
        _flow.voltaMenu();
        _t.StepSeconds(1.9f);
        Assert.Equal("test", _t.Engine.ActiveScene.Name);
        _t.StepSeconds(0.2f);
        Assert.Equal("MENU GAMER", _t.Engine.ActiveScene.Name);
        Assert.Equal(0, _ads.InterstitialsShown);
    }

    [Fact]
    public void The_ads_panel_finds_the_controller_and_stores_the_control_choice()
    {
        // Starts from 1 so that joyti has something to change to 0; setas then sets it back to 1.
        // Both the field and the store are checked after each.
        _t.Engine.Prefs.SetInt("idcontros", 1);
        Build();
        Assert.Same(_controller, _panel.adManagerSt);
        Assert.Equal(1, _panel.idcontros);
        _panel.joyti();
        Assert.Equal(0, _panel.idcontros);
        Assert.Equal(0, _t.Engine.Prefs.GetInt("idcontros", -1));
        _panel.setas();
        Assert.Equal(1, _panel.idcontros);
        Assert.Equal(1, _t.Engine.Prefs.GetInt("idcontros", -1));
    }

    [Fact]
    public void First_run_the_ads_panel_reads_control_choice_0()
    {
        Build();
        Assert.Equal(0, _panel.idcontros);
        Assert.False(_t.Engine.Prefs.HasKey("idcontros"), "reading writes nothing");
    }

    [Fact]
    public void Without_an_ads_service_nothing_is_shown_and_nothing_fails()
    {
        using var bare = new MenuTestEngine();
        AdsController c = null!;
        bare.Load(s => c = s.CreateObject("ads").AddComponent(new AdsController()));
        // 6 s goes past the banner's 5 s delay, so the delayed call also runs with no service
        // registered.
        bare.StepSeconds(6f);
        c.AssistirVideoMoney();
        c.ShowInterstitial();
        Assert.Equal(0, bare.Engine.Log.ExceptionCount);
    }
}
