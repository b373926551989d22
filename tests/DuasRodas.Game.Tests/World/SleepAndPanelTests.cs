/*
 * Exercises two trigger components, a bed that offers sleep and a zone that shows a panel, by
 * teleporting a kinematic body between a place inside the zone and one far away. The bed tests
 * share Build, which loads the scene and runs two frames. They then move the rider or call dormim
 * directly, let engine time pass, and read active flags, renderer state and logged lines. Each
 * test creates its own engine, so no state carries over from one to the next.
 */
using System.Numerics;
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.World;

public class SleepAndPanelTests
{
    /// <summary>
    /// The zones reach 2 m from the origin along X and Z, so a body at z = -30 is well outside and
    /// one at Dentro overlaps them. At y = 0.6 the bottom of its 1.2 m high box is at y = 0.
    /// </summary>
    private static readonly Vector3 Longe = new(0f, 0.6f, -30f);
    private static readonly Vector3 Dentro = new(0f, 0.6f, 0f);

    /// <summary>
    /// Build fills these fields inside the Load callback, so they are null until it has run.
    /// </summary>
    private sealed class Bed
    {
        public DormirAmanhecer Spot = null!;
        public GameObject Panel = null!, Awake = null!, Asleep = null!, Rider = null!;
        public MeshRenderer Sprite = null!;
    }

    private static Bed Build(WorldTestEngine t, float sleep = 8f)
    {
        var b = new Bed();
        t.Load(s =>
        {
            b.Panel = s.CreateObject("Painelconfirma");
            // The panel and the sleeping look start hidden, so a test that later finds one active
            // knows it was switched on.
            b.Panel.SetActive(false);
            b.Awake = s.CreateObject("Acordado");
            b.Asleep = s.CreateObject("Dormindo");
            b.Asleep.SetActive(false);
            var icon = s.CreateObject("Icone");
            icon.AddComponent(new MeshFilter { SharedMesh = MeshShapes.Quad() });
            b.Sprite = icon.AddComponent(new MeshRenderer());
            b.Spot = WorldFixtures.Zone(s, "Cama", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)).AddComponent(new DormirAmanhecer
            {
                tempoDormindo = sleep,
                Painelconfirma = b.Panel,
                paynormal = b.Awake,
                playdormindo = b.Asleep,
                spriteRenderer = b.Sprite,
            });
            b.Rider = WorldFixtures.Body(s, "Jogador", "Player", Longe);
        });
        t.Step(2);
        return b;
    }

    [Fact]
    public void Walking_in_offers_to_sleep_and_walking_out_takes_the_offer_away()
    {
        using var t = new WorldTestEngine();
        var b = Build(t);
        b.Rider.Transform.Position = Dentro;
        t.Step(2);
        Assert.True(b.Panel.ActiveSelf);
        b.Rider.Transform.Position = Longe;
        t.Step(2);
        Assert.False(b.Panel.ActiveSelf);
    }

    [Fact]
    public void Sleeping_swaps_the_looks_for_its_time_and_wakes_at_dawn()
    {
        using var t = new WorldTestEngine();
        var b = Build(t, sleep: 8f);
        b.Spot.dormim();
        Assert.Equal(["Personagem está dormindo... Zzzz"], t.Lines.Where(l => l.StartsWith("Personagem", StringComparison.Ordinal)));
        Assert.False(b.Sprite.Enabled);
        Assert.False(b.Awake.ActiveSelf);
        Assert.True(b.Asleep.ActiveSelf);
        // The two runs bracket the 8 s sleep: the rider must still be asleep at 7.9 s and awake at
        // 8.1 s.
        t.Run(7.9f);
        Assert.True(b.Asleep.ActiveSelf, "still asleep at 7.9 s");
        Assert.DoesNotContain("Amanheceu!", t.Lines);
        t.Run(0.2f);
        Assert.Contains("Amanheceu!", t.Lines);
        Assert.True(b.Sprite.Enabled);
        Assert.True(b.Awake.ActiveSelf);
        Assert.False(b.Asleep.ActiveSelf);
    }

    [Fact]
    public void A_second_sleep_runs_beside_the_first_and_the_first_to_end_wakes_the_rider()
    {
        using var t = new WorldTestEngine();
        var b = Build(t, sleep: 8f);
        b.Spot.dormim();
        t.Run(4f);
        b.Spot.dormim();
        Assert.Equal(2, t.Count("Personagem está dormindo... Zzzz"));
        // The sleeps start at 0 s and 4 s. At 8.1 s only the first has ended, yet its dawn already
        // restores the awake look; the second dawn comes near 12 s and is logged as well.
        t.Run(4.1f);
        Assert.Equal(1, t.Count("Amanheceu!"));
        Assert.True(b.Awake.ActiveSelf, "the first sleep's dawn wakes the rider");
        t.Run(4f);
        Assert.Equal(2, t.Count("Amanheceu!"));
        Assert.True(b.Awake.ActiveSelf);
    }

    [Fact]
    public void Leaving_while_asleep_hides_the_offer_but_does_not_shorten_the_sleep()
    {
        using var t = new WorldTestEngine();
        var b = Build(t, sleep: 5f);
        b.Rider.Transform.Position = Dentro;
        t.Step(2);
        b.Spot.dormim();
        b.Rider.Transform.Position = Longe;
        t.Step(2);
        Assert.False(b.Panel.ActiveSelf);
        Assert.True(b.Asleep.ActiveSelf);
        // With the two frames above, a little over 4.5 s of the 5 s sleep have passed after this
        // run; the 0.6 s that follow cross its end.
        t.Run(4.5f);
        Assert.True(b.Asleep.ActiveSelf, "asleep until its own time is up");
        t.Run(0.6f);
        Assert.False(b.Asleep.ActiveSelf);
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Motos", false)]
    public void The_panel_trigger_shows_its_panel_for_the_player_and_keeps_it_shown_after_leaving(string tag, bool shown)
    {
        using var t = new WorldTestEngine();
        GameObject painel = null!, visitor = null!;
        t.Load(s =>
        {
            painel = s.CreateObject("Painel");
            painel.SetActive(false);
            WorldFixtures.Zone(s, "Aviso", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)).AddComponent(new ativagg { Painel = painel });
            visitor = WorldFixtures.Body(s, "Visitante", tag, Longe);
        });
        t.Step(2);
        visitor.Transform.Position = Dentro;
        t.Step(2);
        Assert.Equal(shown, painel.ActiveSelf);
        visitor.Transform.Position = Longe;
        t.Step(2);
        // The expectation is the same as inside the zone: the player's panel stays active after
        // leaving, and a Motos body has shown none.
        Assert.Equal(shown, painel.ActiveSelf);
    }
}
