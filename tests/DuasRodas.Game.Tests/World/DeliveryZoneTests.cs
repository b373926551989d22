/*
 * Checks deliveries through real trigger zones: bodies start far away, are placed inside a zone,
 * and a few steps let the physics report the contact. The tests cover being paid on arrival, who
 * counts as arriving, and when the trip button and the work panel show or hide. One test plays a
 * whole trip from the work zone to the drawn destination. Payment is read from the stored money;
 * most scenes have no wallet, and the last test adds one to show that it is then used.
 */
using System.Numerics;
using DuasRodas.Game.progress;
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.Tests.World;

public class DeliveryZoneTests
{
    /// <summary>
    /// Lies 40 m from the origin, outside the zones placed there, so a body moved in from here
    /// enters them afresh. The height of 0.6 falls within zones that reach from 0 to 2.
    /// </summary>
    private static readonly Vector3 Longe = new(0f, 0.6f, -40f);

    [Fact]
    public void Arriving_as_the_player_pays_100_once_and_hides_the_destination_and_backpack()
    {
        using var t = new WorldTestEngine();
        GameObject destino = null!, mochila = null!, rider = null!;
        t.Load(s =>
        {
            mochila = s.CreateObject("Mochila");
            destino = WorldFixtures.Zone(s, "Destino", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "entregas");
            destino.AddComponent(new Entrega { Mochila = [mochila] });
            rider = WorldFixtures.Body(s, "Piloto", "Player", Longe);
        });
        t.Engine.Prefs.SetInt("money", 50);
        t.Step(3);
        // Sets the position directly, with no travel between, and the steps that follow let the
        // physics notice the overlap. The payment is 50 + 100 = 150.
        rider.Transform.Position = new Vector3(0f, 0.6f, 0f);
        t.Step(3);
        Assert.Equal(150, t.Engine.Prefs.GetInt("money"));
        Assert.Contains("comprou100", t.Lines);
        Assert.False(destino.ActiveSelf, "the destination hides itself on arrival");
        Assert.False(mochila.ActiveSelf, "the backpack is put away");

        // Shown again without a new trip, the destination pays on the next arrival only.
        rider.Transform.Position = Longe;
        // The rider leaves while the destination is still hidden, so showing it again below is
        // followed by a new arrival, which pays 150 + 100 = 250.
        t.Step(3);
        Assert.Equal(150, t.Engine.Prefs.GetInt("money"));
        destino.SetActive(true);
        rider.Transform.Position = new Vector3(0f, 0.6f, 0f);
        t.Step(3);
        Assert.Equal(250, t.Engine.Prefs.GetInt("money"));
    }

    [Fact]
    public void Two_player_colliders_arriving_in_one_step_are_paid_once()
    {
        using var t = new WorldTestEngine();
        GameObject destino = null!, a = null!, b = null!;
        t.Load(s =>
        {
            destino = WorldFixtures.Zone(s, "Destino", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), "entregas");
            destino.AddComponent<Entrega>();
            a = WorldFixtures.Body(s, "Piloto", "Player", Longe);
            b = WorldFixtures.Body(s, "Garupa", "Player", Longe + new Vector3(3f, 0f, 0f));
        });
        t.Step(2);
        // Both bodies are placed within the 6 m zone before the next step, so both contacts come
        // together. The first one has to end the delivery before the second can be paid.
        a.Transform.Position = new Vector3(-1f, 0.6f, 0f);
        b.Transform.Position = new Vector3(1f, 0.6f, 0f);
        t.Step(3);
        Assert.Equal(100, t.Engine.Prefs.GetInt("money"));
        Assert.Equal(1, t.Count("comprou100"));
    }

    /// <summary>
    /// The last tag begins with "Player", so the row shows that the whole tag must match, not just
    /// its start.
    /// </summary>
    [Theory]
    [InlineData("Motos")]
    [InlineData("Untagged")]
    [InlineData("PlayerDentrodoCarro")]
    public void Only_a_collider_tagged_player_arrives(string tag)
    {
        using var t = new WorldTestEngine();
        GameObject destino = null!, other = null!;
        t.Load(s =>
        {
            destino = WorldFixtures.Zone(s, "Destino", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "entregas");
            destino.AddComponent<Entrega>();
            other = WorldFixtures.Body(s, "Outro", tag, Longe);
        });
        t.Step(2);
        other.Transform.Position = new Vector3(0f, 0.6f, 0f);
        t.Step(3);
        Assert.True(destino.ActiveSelf, $"a collider tagged {tag} does not end the trip");
        Assert.Equal(0, t.Engine.Prefs.GetInt("money"));
    }

    [Fact]
    public void The_work_zone_shows_the_button_and_only_a_player_leaving_the_bike_hides_it()
    {
        using var t = new WorldTestEngine();
        GameObject bike = null!, button = null!, walker = null!;
        t.Load(s =>
        {
            WorldFixtures.Zone(s, "Trabalhe", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 8f), "Trabalhe");
            button = s.CreateObject("Viagem");
            button.SetActive(false);
            bike = WorldFixtures.Body(s, "Moto", "Motos", Longe);
            // The bike's own zone, where the rider gets on and off; the job giver hears about it through the bike's body.
            var near = s.CreateObject("ZonaMoto", bike.Transform);
            near.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 4f), IsTrigger = true });
            bike.AddComponent(new levaentregaa { btn_pos = button });
            walker = s.CreateObject("Jogador");
            walker.Tag = "Player";
            // One metre from the bike is inside its 4 m zone, which reaches 2 m to each side, so
            // the walker begins in contact with it.
            walker.Transform.Position = Longe + new Vector3(1f, 0f, 0f);
            walker.AddComponent(new CharacterController { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        });
        t.Step(3);
        // The walker is already in the bike's zone here, so that contact alone does not show the
        // button.
        Assert.False(button.ActiveSelf);
        bike.Transform.Position = new Vector3(0f, 0.6f, 0f);
        walker.Transform.Position = new Vector3(1f, 0f, 0f);
        t.Step(3);
        Assert.True(button.ActiveSelf, "entering a \"Trabalhe\" zone shows the trip button");
        // Bike and walker move by the same 30 m, so the walker stays in the bike's zone and the
        // only zone left is "Trabalhe".
        bike.Transform.Position = new Vector3(0f, 0.6f, 30f);
        walker.Transform.Position = new Vector3(1f, 0f, 30f);
        t.Step(3);
        Assert.True(button.ActiveSelf, "leaving the \"Trabalhe\" zone does not hide it");
        // Only the walker moves now, from 1 m to 20 m beside the bike, well out of the zone's 2 m
        // reach.
        walker.Transform.Position = new Vector3(20f, 0f, 30f);
        t.Step(3);
        Assert.False(button.ActiveSelf, "a \"Player\" leaving the bike's zone hides it");
    }

    /// <summary>
    /// The panel follows the contact both ways: entering shows it and leaving hides it, unlike the
    /// trip button, which stays when the work zone is left.
    /// </summary>
    [Fact]
    public void The_work_panel_shows_while_the_player_stands_in_its_zone()
    {
        using var t = new WorldTestEngine();
        GameObject painel = null!, rider = null!;
        t.Load(s =>
        {
            painel = s.CreateObject("Painel");
            painel.SetActive(false);
            WorldFixtures.Zone(s, "Ponto", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f)).AddComponent(new TriggerPontos { Painel = painel });
            rider = WorldFixtures.Body(s, "Piloto", "Player", Longe);
        });
        t.Step(2);
        rider.Transform.Position = new Vector3(0f, 0.6f, 0f);
        t.Step(2);
        Assert.True(painel.ActiveSelf);
        rider.Transform.Position = Longe;
        t.Step(2);
        Assert.False(painel.ActiveSelf);
    }

    [Fact]
    public void A_whole_trip_from_the_work_zone_to_the_drawn_destination_pays_100()
    {
        using var t = new WorldTestEngine();
        GameObject bike = null!, button = null!;
        levaentregaa giver = null!;
        // The places are far apart, so a bike put at one destination cannot touch another or the
        // work zone.
        var places = new[] { new Vector3(50f, 1f, 0f), new Vector3(-50f, 1f, 0f), new Vector3(0f, 1f, 60f) };
        t.Load(s =>
        {
            foreach (var p in places)
                WorldFixtures.Zone(s, "Destino", p, new Vector3(4f, 2f, 4f), "entregas").AddComponent<Entrega>();
            WorldFixtures.Zone(s, "Trabalhe", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 8f), "Trabalhe");
            button = s.CreateObject("Viagem");
            button.SetActive(false);
            bike = WorldFixtures.Body(s, "Moto", "Motos", Longe);
            // The bike is tagged "Motos", which does not count as arriving. This child tagged
            // "Player" moves with it and makes the contact that is paid.
            var seat = s.CreateObject("Assento", bike.Transform);
            seat.Tag = "Player";
            seat.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f), IsTrigger = true });
            giver = bike.AddComponent(new levaentregaa { btn_pos = button });
        });
        t.Step(2);
        bike.Transform.Position = new Vector3(0f, 0.6f, 0f);
        t.Step(2);
        Assert.True(button.ActiveSelf);
        giver.Viagem();
        // Read after Viagem, because that call draws num.
        var target = giver.destino[giver.num];
        // Zone centres are at height 1, so taking off 0.4 puts the bike at 0.6, the height used
        // for the other bodies.
        bike.Transform.Position = target.Transform.Position - new Vector3(0f, 0.4f, 0f);
        t.Step(3);
        Assert.False(target.ActiveSelf);
        Assert.Equal(100, t.Engine.Prefs.GetInt("money"));
    }

    [Fact]
    public void With_a_wallet_in_the_scene_the_payment_goes_through_it()
    {
        using var t = new WorldTestEngine();
        // Stored before the scene loads, so the wallet starts with a debt of 20 and the payment
        // brings it to 80.
        t.Engine.Prefs.SetInt("money", -20);
        moedanoBolso wallet = null!;
        GameObject rider = null!;
        t.Load(s =>
        {
            wallet = s.CreateObject("Carteira").AddComponent<moedanoBolso>();
            WorldFixtures.Zone(s, "Destino", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "entregas").AddComponent<Entrega>();
            rider = WorldFixtures.Body(s, "Piloto", "Player", Longe);
        });
        t.Step(2);
        rider.Transform.Position = new Vector3(0f, 0.6f, 0f);
        t.Step(3);
        Assert.Equal(80, wallet.money);
        Assert.Equal(80, t.Engine.Prefs.GetInt("money"));
        // A single log line, with wallet and store both at 80, shows that the payment is not made
        // once through the wallet and once more directly.
        Assert.Equal(1, t.Count("comprou100"));
    }
}
