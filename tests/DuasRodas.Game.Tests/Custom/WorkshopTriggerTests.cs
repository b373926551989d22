/*
 * Drives the `mecanica` trigger through physics frames in a small scene: a trigger box, some
 * panels, an icon, and two bodies tagged Motos and Player. Build registers the ad service, loads
 * that scene and hands back its objects in a Shop. Each test then uses Move to put a body in or
 * out of the zone, and reads which objects are active and how many interstitials were counted.
 * Both bodies start outside, so an entry is something the test itself causes.
 */
using DuasRodas.Game.frontend;
using DuasRodas.Game.progress.custom;
using DuasRodas.Platform.Ads;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using System.Numerics;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;
using static DuasRodas.Game.Tests.Custom.Fixtures;

namespace DuasRodas.Game.Tests.Custom;

public class WorkshopTriggerTests
{
    private sealed class Shop
    {
        /// <summary>
        /// The null! members are filled in by Build's load callback, so a Shop is usable only once
        /// Build has returned it.
        /// </summary>
        public mecanica Trigger = null!;
        public List<GameObject> Panels = [];
        public GameObject Icon = null!;
        public GameObject Bike = null!;
        public GameObject Walker = null!;
        public TestAdsService Ads = new();
    }

    /// <summary>
    /// The zone is 6 wide and stays at its default place, so its side lies 3 from the middle and x
    /// = 30 is well clear of it.
    /// </summary>
    private static readonly Vector3 Inside = Vector3.Zero;
    private static readonly Vector3 Outside = new(30f, 0f, 0f);

    /// <summary>Moves a body and runs frames until the physics step has reported it.</summary>
    private static void Move(CustomTestEngine t, GameObject body, Vector3 to)
    {
        body.Transform.Position = to;
        t.Step(3);
    }

    private static GameObject Body(Scene s, string name, string tag)
    {
        var go = Obj(s, name);
        go.Tag = tag;
        // Moved out before the collider is added, so the first frame cannot count as an entry.
        go.Transform.Position = Outside;
        // Kinematic and free of gravity, the body stays exactly where Move puts it.
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        go.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.2f, 2f) });
        return go;
    }

    private static Shop Build(CustomTestEngine t, int panels = 2, bool withAdsController = true)
    {
        var w = new Shop();
        // Registered before the scene loads, so the service is there when the scene's components
        // start.
        t.Engine.Services.Register<IAdsService>(w.Ads);
        t.Load(s =>
        {
            if (withAdsController) Obj(s, "Ads").AddComponent<AdsController>();
            w.Panels = Objs(s, "PainelOficina", panels);
            w.Icon = Obj(s, "IconeOficina");
            var zone = Obj(s, "Oficina");
            zone.AddComponent(new BoxCollider { Size = new Vector3(6f, 3f, 6f), IsTrigger = true });
            w.Trigger = zone.AddComponent<mecanica>();
            // Panels and icon are assigned inside the load callback, so they are in place when
            // Start hides the panels.
            w.Trigger.PainelOficina = w.Panels;
            w.Trigger.icon = w.Icon;
            w.Bike = Body(s, "0-2", "Motos");
            w.Walker = Body(s, "Jogador", "Player");
        });
        t.Step();
        return w;
    }

    [Fact]
    public void Start_finds_the_ads_controller_and_hides_every_panel()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        // Build never sets adManagerSt, so a value here must have been found by the trigger
        // itself.
        Assert.NotNull(w.Trigger.adManagerSt);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf, $"{p.Name} should be hidden at start"));
        Assert.True(w.Icon.ActiveSelf, "the icon shows while the workshop is closed");
    }

    [Fact]
    public void Offline_a_bike_entering_opens_the_panels_hides_the_icon_logs_its_name_and_offers_an_interstitial()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        Move(t, w.Bike, Inside);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf, $"{p.Name} should open"));
        Assert.False(w.Icon.ActiveSelf, "the icon hides while the panels are open");
        Assert.Contains(t.Lines, l => l.EndsWith("0-2", StringComparison.Ordinal));
        // Move runs three frames with the bike inside, so a count of 1 also shows that staying in
        // the zone does not offer an ad again.
        Assert.Equal(1, w.Ads.InterstitialsShown);

        Move(t, w.Bike, Outside);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf, $"{p.Name} should close when the bike leaves"));
        Assert.True(w.Icon.ActiveSelf, "the icon comes back when the bike leaves");
    }

    [Fact]
    public void Walking_in_on_foot_opens_nothing_and_leaving_on_foot_closes_nothing()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        Move(t, w.Walker, Inside);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf, "a collider without the tag Motos opens nothing"));
        Assert.True(w.Icon.ActiveSelf);
        Assert.Equal(0, w.Ads.InterstitialsShown);
        // The name is logged for the walker too, so logging does not depend on the tag.
        Assert.Contains(t.Lines, l => l.EndsWith("Jogador", StringComparison.Ordinal));

        // The walker is still inside when the bike enters, so its exit happens with the panels
        // open and could close them by mistake.
        Move(t, w.Bike, Inside);
        Move(t, w.Walker, Outside);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf, "the walker leaving does not close the bike's panels"));
    }

    [Fact]
    public void No_interstitial_is_shown_when_none_is_ready()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        w.Ads.InterstitialReady = false;
        Move(t, w.Bike, Inside);
        Assert.Equal(0, w.Ads.InterstitialsShown);
        Assert.All(w.Panels, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void With_no_panels_the_icon_stays()
    {
        using var t = new CustomTestEngine();
        // The bike still enters with the right tag, so only the empty panel list can explain an
        // unchanged icon.
        var w = Build(t, panels: 0);
        Move(t, w.Bike, Inside);
        Assert.True(w.Icon.ActiveSelf, "the icon is switched inside the panel loop");
    }

    [Fact]
    public void With_a_view_that_is_not_the_local_players_nothing_opens_and_no_ad_is_offered()
    {
        using var t = new CustomTestEngine();
        var w = Build(t);
        // Build leaves netView alone, which is the offline case; a bare view added here does not
        // count as the local player's.
        w.Trigger.netView = w.Trigger.GameObject.AddComponent<NetworkView>();
        Move(t, w.Bike, Inside);
        Assert.All(w.Panels, p => Assert.False(p.ActiveSelf));
        Assert.True(w.Icon.ActiveSelf);
        Assert.Equal(0, w.Ads.InterstitialsShown);
    }
}
