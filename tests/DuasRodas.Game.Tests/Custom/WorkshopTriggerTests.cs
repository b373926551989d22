using DuasRodas.Game.frontend;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

/// <summary>Until the physics layer reports overlaps, the trigger's hooks are reached through a subclass.</summary>
public sealed class mecanicaProbe : mecanica
{
    public void Enter(Collider other) => OnTriggerEnter(other);

    public void Exit(Collider other) => OnTriggerExit(other);
}

public class WorkshopTriggerTests
{
    private sealed class Shop
    {
        public mecanicaProbe Trigger = null!;
        public List<GameObject> Panels = [];
        public GameObject Icon = null!;
        public BoxTrigger Bike = null!;
        public BoxTrigger Walker = null!;
        public TestAdsService Ads = new();
    }

    private static Shop Build(CustomTestEngine t, int panels = 2, bool withAdsController = true)
    {
        var w = new Shop();
        t.Engine.Services.Register<IAdsService>(w.Ads);
        t.Load(s =>
        {
            if (withAdsController) Obj(s, "Ads").AddComponent<AdsController>();
            w.Panels = Objs(s, "PainelOficina", panels);
            w.Icon = Obj(s, "IconeOficina");
            w.Trigger = Obj(s, "Oficina").AddComponent<mecanicaProbe>();
            w.Trigger.PainelOficina = w.Panels;
            w.Trigger.icon = w.Icon;
            var bike = Obj(s, "0-2");
            bike.Tag = "Motos";
            w.Bike = bike.AddComponent<BoxTrigger>();
            w.Walker = Obj(s, "Jogador").AddComponent<BoxTrigger>();
        });
        t.Step();
        return w;
    }

    [Fact]
    public void Start_finds_the_ads_controller_and_hides_every_panel()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        Assert.NotNull(w.Trigger.adManagerSt);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf, $"{p.Name} should be hidden at start"));
        Assert.True(w.Icon.ActiveSelf, "the icon shows while the workshop is closed");
    }

    [Fact]
    public void Offline_a_bike_entering_opens_the_panels_hides_the_icon_logs_its_name_and_offers_an_interstitial()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        w.Trigger.Enter(w.Bike);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf, $"{p.Name} should open"));
        Assert.False(w.Icon.ActiveSelf, "the icon hides while the panels are open");
        Assert.Contains(t.Lines, l => l.EndsWith("0-2", StringComparison.Ordinal));
        Assert.Equal(1, w.Ads.InterstitialsShown);

        w.Trigger.Exit(w.Bike);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf, $"{p.Name} should close when the bike leaves"));
        Assert.True(w.Icon.ActiveSelf, "the icon comes back when the bike leaves");
    }

    [Fact]
    public void Walking_in_on_foot_opens_nothing_and_leaving_on_foot_closes_nothing()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        w.Trigger.Enter(w.Walker);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf, "a collider without the tag Motos opens nothing"));
        Assert.True(w.Icon.ActiveSelf);

        w.Trigger.Enter(w.Bike);
        w.Trigger.Exit(w.Walker);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf, "the walker leaving does not close the bike's panels"));
    }

    [Fact]
    public void No_interstitial_is_shown_when_none_is_ready()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        w.Ads.InterstitialReady = false;
        w.Trigger.Enter(w.Bike);
        Assert.Equal(0, w.Ads.InterstitialsShown);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void With_no_panels_the_icon_stays()
    {
        using var t = new CustomTestEngine();
        var w = Build(t, panels: 0);
        w.Trigger.Enter(w.Bike);
        Assert.True(w.Icon.ActiveSelf, "the icon is switched inside the panel loop");
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Online_only_the_local_players_own_bike_opens_the_panels_and_no_ad_is_offered(bool triggerMine, bool bikeMine, bool opens)
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        var view = w.Trigger.GameObject.AddComponent(new FakeNetView { Mine = triggerMine, Id = 7 });
        w.Trigger.netView = view;
        w.Bike.GameObject.AddComponent(new FakeNetView { Mine = bikeMine });
        w.Trigger.Enter(w.Bike);
        Assert.All(w.Panels, p => Assert.Equal(opens, p.ActiveSelf));
        Assert.Equal(!opens, w.Icon.ActiveSelf);
        Assert.Equal(0, w.Ads.InterstitialsShown);
    }

    [Fact]
    public void Online_leaving_closes_the_panels_when_the_bike_named_after_the_view_and_IdBike_is_the_players_own()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        t.Engine.Prefs.SetInt("IdBike", 2);
        w.Trigger.netView = w.Trigger.GameObject.AddComponent(new FakeNetView { Mine = true, Id = 0 });
        var bikeView = w.Bike.GameObject.AddComponent(new FakeNetView { Mine = true });
        w.Trigger.Enter(w.Bike);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf));

        w.Bike.GameObject.Name = "0-5"; // no object is named "0-2" any more
        w.Trigger.Exit(w.Bike);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf, "no own bike found by name: the panels stay"));

        w.Bike.GameObject.Name = "0-2";
        w.Trigger.Exit(w.Bike);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf));
        Assert.True(w.Icon.ActiveSelf);
        Assert.True(bikeView.IsMine);
    }
}
