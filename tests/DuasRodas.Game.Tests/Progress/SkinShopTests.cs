/*
 * Runs the skin shop in a small scene with three markers, a wallet, an ads controller and three
 * prices. Each test calls Build, which stores the starting money, loads the scene and steps once
 * so that the components start; the test then calls the shop and reads the outcome from the
 * wallet, the preferences, the log lines, the markers and the fake ads service. A marker is shown
 * while its skin is not owned. xUnit makes a new instance for each test, so the engine and the
 * fields are not shared between tests.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Progress;

public sealed class SkinShopTests : IDisposable
{
    private readonly MenuTestEngine _t = new();
    private readonly TestAdsService _ads = new();
    private SkinSelectS _shop = null!;
    private moedanoBolso _wallet = null!;
    private AudioSource _sound = null!;
    private readonly List<GameObject> _markers = [];

    /// <summary>
    /// The constructor runs before any Build, so the fake is already registered when the first
    /// scene loads.
    /// </summary>
    public SkinShopTests() => _t.Engine.Services.Register<IAdsService>(_ads);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A test may call this twice. The engine and its preferences stay while the scene is loaded
    /// anew, which stands for a restart, and the marker list is emptied so that index i keeps
    /// meaning skin i.
    /// </summary>
    private void Build(int money)
    {
        // Has to come before the load, because the wallet takes its money from the store when it
        // starts.
        _t.Engine.Prefs.SetInt("money", money);
        _t.Load(scene =>
        {
            _markers.Clear();
            for (int i = 0; i < 3; i++) _markers.Add(scene.CreateObject("cadeado" + i));
            _wallet = scene.CreateObject("carteira").AddComponent(new moedanoBolso());
            var ads = scene.CreateObject("ads").AddComponent(new AdsController());
            var go = scene.CreateObject("loja");
            _sound = go.AddComponent(new AudioSource { Clip = AudioClip.Generate("compra", 0.5f, 22050, t => MathF.Sin(t * 2000f)) });
            // Prices are indexed by skin id, in step with the markers: skin 0 costs 150, skin 1
            // costs 300 and skin 2 costs 99.9.
            _shop = go.AddComponent(new SkinSelectS
            {
                skins = [.. _markers],
                adManagerSt = ads,
                custodointem = [150f, 300f, 99.9f],
                comprei = _sound,
            });
        });
        _t.Step();
    }

    private void AssertMarkers(params bool[] shown)
    {
        for (int i = 0; i < shown.Length; i++) Assert.True(_markers[i].ActiveSelf == shown[i], $"marker {i} shown={_markers[i].ActiveSelf}");
    }

    [Fact]
    public void First_run_no_skin_is_owned_and_every_marker_shows()
    {
        Build(0);
        AssertMarkers(true, true, true);
    }

    /// <summary>
    /// The rows with 150 and 300 show that having exactly the price is enough. The last row shows
    /// that the fraction is dropped: 99.9 is charged as 99, so 100 leaves 1, where rounding would
    /// leave 0.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 0, "150")]
    [InlineData(1000, 0, 850, "150")]
    [InlineData(300, 1, 0, "300")]
    [InlineData(100, 2, 1, "99")]
    public void Enough_money_buys_the_skin_at_its_whole_price(int money, int id, int left, string logged)
    {
        Build(money);
        _shop.saveSkin(id);
        Assert.Equal(left, _wallet.money);
        // The default of -1 tells a stored 0 from a key that was never written, which matters in
        // the rows that spend everything.
        Assert.Equal(left, _t.Engine.Prefs.GetInt("money", -1));
        Assert.Equal("active", _t.Engine.Prefs.GetString("skin" + id));
        Assert.False(_markers[id].ActiveSelf, "the bought skin's marker hides at once");
        Assert.True(_sound.IsPlaying, "the purchase sound plays");
        Assert.Equal("comprou foi gasto dinheiro" + logged, _t.Lines[^1]);
        Assert.Equal(0, _ads.RewardedShown);
    }

    /// <summary>
    /// The shop does not check ownership before charging: 400 - 150 - 150 = 100.
    /// </summary>
    [Fact]
    public void An_owned_skin_bought_again_is_charged_again_and_stays_owned()
    {
        Build(400);
        _shop.saveSkin(0);
        _shop.saveSkin(0);
        Assert.Equal(100, _wallet.money);
        Assert.True(_shop.Owned(0));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Too_little_money_marks_the_wish_and_asks_for_the_money_video(bool videoReady, int videos)
    {
        _ads.RewardedReady = videoReady;
        // One short of the 150 that skin 0 costs.
        Build(149);
        _shop.saveSkin(0);
        Assert.Equal(149, _wallet.money);
        Assert.False(_shop.Owned(0));
        Assert.True(_markers[0].ActiveSelf);
        // The wish is stored whether or not a video is ready; only the number of videos shown
        // differs between the two rows.
        Assert.Equal("liberItem", _t.Engine.Prefs.GetString("recompensa"));
        Assert.Equal(0, _t.Engine.Prefs.GetInt("skinID", -1));
        Assert.Contains("nao tem dinheiro", _t.Lines);
        Assert.Equal(videos, _ads.RewardedShown);
        // The finished video adds 200, so 149 becomes 349. That would now pay for the skin, yet it
        // stays unowned until saveSkin is called again.
        if (videoReady)
        {
            _ads.FinishVideo(false);
            Assert.Equal(349, _wallet.money);
            Assert.False(_shop.Owned(0), "the video pays money, it does not buy the skin");
        }
    }

    [Fact]
    public void The_wish_records_the_skin_that_was_wanted()
    {
        Build(10);
        _shop.saveSkin(2);
        Assert.Equal(2, _t.Engine.Prefs.GetInt("skinID", -1));
    }

    /// <summary>
    /// The prices cover ids 0 to 2, so these are the ids just past each end. The call has to return
    /// without spending money or logging an exception.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_skin_without_a_price_buys_nothing(int id)
    {
        Build(1000);
        _shop.saveSkin(id);
        Assert.Equal(1000, _wallet.money);
        Assert.Equal(0, _t.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void Deleting_marks_every_skin_unowned_but_the_markers_wait_for_Atualizar()
    {
        Build(1000);
        _shop.saveSkin(0);
        _shop.saveSkin(2);
        AssertMarkers(false, true, false);
        _shop.DeletarSaveSkin();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("desativado", _t.Engine.Prefs.GetString("skin" + i));
            Assert.Contains($"skin ID:{i} Foi Deletado", _t.Lines);
        }
        // Several frames pass to show that the markers are not refreshed by the frame loop, only
        // by Atualizar.
        _t.Step(3);
        AssertMarkers(false, true, false);
        _shop.Atualizar();
        AssertMarkers(true, true, true);
    }

    [Fact]
    public void Ownership_survives_a_restart()
    {
        Build(1000);
        _shop.saveSkin(1);
        // Passing the wallet's own balance, 1000 - 300 = 700, keeps the stored money unchanged, so
        // the reloaded shop finds the store as the purchase left it.
        Build(_wallet.money);
        AssertMarkers(true, false, true);
    }
}
