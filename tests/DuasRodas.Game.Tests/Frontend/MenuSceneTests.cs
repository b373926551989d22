/*
 * Drives the real menu scene through an engine, as a player would: browsing, unlocking and
 * choosing bikes, buying a skin, moving between screens, switching ads and quality, with checks on
 * layout and language. The constructor registers the scenes and installs the house ads, but no
 * scene exists until a test calls Open. Preferences that must shape the menu are therefore written
 * before Open. After it, taps by control name feed the engine, and results are read from scene
 * components, the preferences and the ads service.
 */
using System.Numerics;
using DuasRodas.Game.content.Menu;
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Game.Tests.Progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Scenes;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.Frontend;

public sealed class MenuSceneTests : IDisposable
{
    private readonly MenuTestEngine _t;
    private readonly HouseAdsService _ads;

    public MenuSceneTests()
    {
        var scenes = new SceneList();
        MenuScenes.Register(scenes);
        scenes.Add(MenuScenes.MapName, s => s.CreateObject("mapa"));
        _t = new MenuTestEngine(scenes);
        // Kept in a field so that tests can ask which ad is showing, how long a rewarded video
        // runs and whether the banner is up.
        _ads = HouseAdsService.Install(_t.Engine);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The screen size is written before the load, so the scene's first frames already run at that
    /// size. Two frames are stepped before a test looks at anything.
    /// </summary>
    private void Open(int width = 1280, int height = 720)
    {
        _t.Input.State.ScreenWidth = width;
        _t.Input.State.ScreenHeight = height;
        _t.Engine.LoadSceneNow(MenuScenes.MenuName);
        _t.Step(2);
    }

    /// <summary>
    /// Inactive objects are searched too, because panels of screens that are not open are hidden.
    /// The result is not checked for null, so a missing component shows up as a null reference in
    /// the test that uses it.
    /// </summary>
    private T Find<T>() where T : class => _t.Engine.ActiveScene.FindFirst<T>(includeInactive: true)!;

    // The workshop's colour is the paint of whichever bike the player rides, so the bike on show wears it as well.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bikes_on_show_wear_the_workshops_stored_paint_once_the_bike_was_painted(bool painted)
    {
        // The workshop keeps its paint as four separate floats. The colour built from them must
        // equal this one, since the check below looks it up by equality in the material list.
        var yellow = Color.FromHex("#F4D35E");
        if (painted)
        {
            _t.Engine.Prefs.SetFloat(PrefKeys.PaintR, yellow.R);
            _t.Engine.Prefs.SetFloat(PrefKeys.PaintG, yellow.G);
            _t.Engine.Prefs.SetFloat(PrefKeys.PaintB, yellow.B);
            _t.Engine.Prefs.SetFloat(PrefKeys.PaintA, 1f);
        }
        Open();
        var stand = _t.Engine.ActiveScene.Find("Vitrine")!.Transform;
        // Both bikes are checked whichever one is selected. The search takes in inactive
        // renderers, so a bike that is hidden at the moment is still read.
        foreach (int i in new[] { 0, 1 })
        {
            var colours = stand.Find("moto" + i)!.GameObject.GetComponentsInChildren<MeshRenderer>(true)
                .SelectMany(r => r.SharedMaterials).Select(m => m.Color).ToList();
            var own = content.Bikes.BikeCatalog.All[i].Paint;
            Assert.True(colours.Contains(painted ? yellow : own), $"bike {i} on show wears none of the paint {(painted ? yellow : own)}");
            // Finding yellow is not enough, as some part could have kept the old colour. A bike
            // whose own paint is already yellow is left out, because there the two checks would
            // contradict each other.
            if (painted && own != yellow) Assert.DoesNotContain(own, colours);
        }
    }

    [Fact]
    public void The_menu_is_build_index_0_when_registered_first()
    {
        Open();
        Assert.Equal(0, _t.Engine.ActiveScene.BuildIndex);
        Assert.Equal("MENU GAMER", _t.Engine.ActiveScene.Name);
    }

    [Fact]
    public void First_run_shows_bike_0_unlocked_no_money_and_every_skin_locked()
    {
        Open();
        var menu = Find<ecolhasmotos>();
        Assert.Equal(0, menu.selectedBikeIndex);
        Assert.Equal(MenuBikes.InitialLocks, menu.IdUnlocked);
        Assert.False(menu.buttonReward.ActiveSelf, "bike 0 needs no unlock");
        Assert.Equal("R$ 0,00", Find<moedanoBolso>().dinheirotxt!.Value);
        // An active marker means the skin is still locked; buying a skin hides its marker.
        Assert.All(Find<SkinSelectS>().skins, m => Assert.True(m.ActiveSelf, "a first run owns no skin"));
        _t.Tap("Mostrar-Configuracoes");
        _t.Step();
        Assert.Equal("Gráfico: Baixo", Find<configgraficos>().qualityState!.Value);
        Assert.False(menu.canvasyt.ActiveSelf || menu.insta.ActiveSelf, "link panels wait for bikes 5 and 12");
    }

    [Fact]
    public void Browsing_to_bike_3_selecting_and_playing_loads_the_map_with_bike_3_stored()
    {
        Open();
        // The menu starts at bike 0, so three taps to the right give 0, 1, 2, 3.
        for (int i = 0; i < 3; i++) _t.Tap("RightArrowButton");
        Assert.Equal(3, Find<ecolhasmotos>().selectedBikeIndex);
        Assert.Equal(MenuBikes.Names[3], _t.Engine.ActiveScene.Find("NomeMoto")!.GetComponent<Text>()!.Value);
        _t.Tap("SelectMotoButton");
        // The default of -1 makes a key that was not stored fail, where a default of 0 would look
        // like bike 0.
        Assert.Equal(3, _t.Engine.Prefs.GetInt("IdBike", -1));
        _t.Tap("PlayGame");
        // The scene change is given some frames to happen; the active scene is read after 0.3 s,
        // not right after the tap.
        _t.StepSeconds(0.3f);
        Assert.Equal("MAPAOOOO", _t.Engine.ActiveScene.Name);
    }

    [Fact]
    public void A_locked_bike_shows_the_unlock_button_and_cannot_be_selected_from_the_menu()
    {
        Open();
        _t.Tap("RightArrowButton");
        _t.Tap("RightArrowButton");
        var menu = Find<ecolhasmotos>();
        Assert.True(menu.IsLocked(2));
        Assert.True(menu.buttonReward.ActiveSelf);
        Assert.StartsWith("Bloqueada", _t.Engine.ActiveScene.Find("EstadoMoto")!.GetComponent<Text>()!.Value);
        _t.Tap("SelectMotoButton");
        // Nothing stored and a stored 0 both pass here. What matters is that the tap on the locked
        // bike did not store 2.
        Assert.Equal(0, _t.Engine.Prefs.GetInt("IdBike", 0));
    }

    [Fact]
    public void The_unlock_video_from_the_menu_unlocks_the_bike_on_show()
    {
        Open();
        _t.StepSeconds(0.5f);
        _t.Tap("RightArrowButton");
        _t.Tap("RightArrowButton");
        _t.Tap("LIBERAMOTOS");
        Assert.Equal(HouseAdKind.RewardedVideo, _ads.Showing);
        // Stepping just beyond the rewarded length lets the video run out before it is closed; the
        // unlock is checked after closing.
        _t.StepSeconds(_ads.RewardedSeconds + 0.1f);
        _t.Tap("FecharAnuncio");
        Assert.False(Find<ecolhasmotos>().IsLocked(2));
        // A stored 0 means unlocked. The default of -1 keeps a missing key from passing as one.
        Assert.Equal(0, _t.Engine.Prefs.GetInt("IdUnlock2", -1));
    }

    [Fact]
    public void Buying_a_skin_in_the_shop_takes_the_money_and_drops_its_marker()
    {
        // Set before Open so that the wallet loads with it. Skin 1 costs 300, so 1000 becomes 700
        // in the preferences and in the label, without reloading the scene.
        _t.Engine.Prefs.SetInt("money", 1000);
        Open();
        _t.Tap("saveSkin-1");
        Assert.Equal(700, _t.Engine.Prefs.GetInt("money", 0));
        Assert.False(Find<SkinSelectS>().skins[1].ActiveSelf);
        Assert.Equal("R$ 700,00", Find<moedanoBolso>().dinheirotxt!.Value);
    }

    [Fact]
    public void The_screens_open_from_the_main_screen_and_come_back()
    {
        Open();
        var screens = Find<MenuTelas>();
        // Each round has to end on screen 0, because the next button is tapped from the main
        // screen.
        foreach (var (button, screen) in new[] { ("Mostrar-Configuracoes", 1), ("Mostrar-Musicas", 2), ("Mostrar-Piloto", 3), ("Mostrar-Online", 4) })
        {
            _t.Tap(button);
            Assert.Equal(screen, screens.telaAtual);
            _t.Tap("Voltar");
            Assert.Equal(0, screens.telaAtual);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_outfit_screens_rider_shows_whole_between_the_wallet_and_the_panel(int width, int height)
    {
        Open(width, height);
        _t.Tap("Mostrar-Piloto");
        _t.Step();
        var scene = _t.Engine.ActiveScene;
        var camera = scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
        var rider = scene.Find("PilotoVitrine")!.Transform;
        // The projection needs the same pixel size the scene was opened with, so that the
        // projected points can be compared with the ScreenRect of the wallet and the panel.
        var size = new Vector2(width, height);
        var wallet = scene.Find("Carteira")!.GetComponent<RectTransform>()!.ScreenRect;
        var panel = scene.Find("TelaPiloto")!.GetComponent<RectTransform>()!.ScreenRect;
        // The figure's top (helmet), its feet and its shoulders.
        foreach (var local in new[] { new Vector3(0f, 1.9f, 0f), new Vector3(-0.2f, 1.75f, 0f), new Vector3(0.2f, 1.75f, 0f), Vector3.Zero, new Vector3(0.35f, 1.45f, 0f), new Vector3(-0.35f, 1.45f, 0f) })
        {
            var p = camera.WorldToScreenPoint(rider.Position + local, size);
            var at = new Vector2(p.X, p.Y);
            Assert.False(wallet.Contains(at), $"the rider's point {local} shows at {at}, under the wallet {wallet}");
            Assert.False(panel.Contains(at), $"the rider's point {local} shows at {at}, under the panel {panel}");
            // Just the height is held to the window; sideways, the rider is limited by the two
            // panels.
            Assert.InRange(at.Y, 0f, height);
        }
    }

    [Fact]
    public void The_quality_buttons_of_the_settings_screen_switch_the_level_and_the_label()
    {
        Open();
        // Level 5 reads "Ultra" and level 0 is what a first run shows as "Baixo". Going up and
        // then back to 0 proves that the stored 0 was written by the button, since -1 would come
        // back for a missing key.
        _t.Tap("Mostrar-Configuracoes");
        _t.Tap("SetQualityLevel-5");
        Assert.Equal(5, _t.Engine.Quality.CurrentLevel);
        Assert.Equal("Gráfico: Ultra", Find<configgraficos>().qualityState!.Value);
        _t.Tap("SetQualityLevel-0");
        Assert.Equal(0, _t.Engine.Quality.CurrentLevel);
        Assert.Equal(0, _t.Engine.Prefs.GetInt("Quality", -1));
    }

    [Fact]
    public void The_ads_switch_of_the_settings_turns_ads_off()
    {
        Open();
        _t.Tap("Mostrar-Configuracoes");
        // The switch starts on, so one tap turns it off. Rewarded videos stop being ready as well,
        // not just banners.
        _t.Tap("AnunciosLigados");
        Assert.False(_ads.AdsEnabled);
        Assert.False(_ads.IsRewardedVideoReady());
    }

    /// <summary>
    /// Width, height and screen number as used by MenuTelas. Screens 3 and 4 are laid out at 1280 x
    /// 720 only.
    /// </summary>
    public static TheoryData<int, int, int> Screens() => new()
    {
        { 1280, 720, 0 }, { 1920, 1080, 0 },
        { 1280, 720, 1 }, { 1920, 1080, 1 },
        { 1280, 720, 2 }, { 1920, 1080, 2 },
        { 1280, 720, 3 }, { 1280, 720, 4 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_overlaps(int width, int height, int screen)
    {
        // Every link panel and the banner on show: the fullest the main screen gets.
        _t.Engine.Prefs.SetInt("IdBike", 12);
        Open(width, height);
        var menu = Find<ecolhasmotos>();
        // The link panels belong to different bikes, 5 and 12, so one stored bike cannot bring up
        // both. This one is switched on by hand.
        menu.canvasyt.SetActive(true);
        // The banner appears after 5 s, so 5.2 s is just enough to have it on show for the layout
        // check.
        _t.StepSeconds(5.2f);
        Assert.True(_ads.BannerShown, "the banner is up after 5 s");
        // The screen is set directly instead of by taps, then one frame passes before the
        // rectangles are measured.
        Find<MenuTelas>().Mostrar(screen);
        _t.Step();
        var problems = LayoutCheck.Problems(_t.Engine);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_text_on_the_menu_is_in_portuguese()
    {
        Open();
        string[] english = ["Play", "Quit", "Settings", "Select", "Back", "Loading", "Shop", "Unlock", "Music", "Next", "Previous"];
        // Hidden texts count too. Whole words are compared without regard to case: "PLAY" fails,
        // while "Playlist" passes because it is a different word.
        foreach (var text in _t.Engine.ActiveScene.FindAll<Text>(includeInactive: true))
            foreach (var word in english)
                Assert.False(text.Value.Split(' ', '/', ':').Contains(word, StringComparer.OrdinalIgnoreCase), $"'{text.Value}' is not Portuguese");
    }
}
