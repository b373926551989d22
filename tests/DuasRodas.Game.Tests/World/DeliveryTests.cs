/*
 * Checks how the job giver on the bike starts a delivery trip, without any movement or physics.
 * Job.Build makes the scene, and the first step lets the giver start, which collects the
 * destinations and hides them together with the backpack. Each call of Viagem then draws an index
 * into destino, shows that destination and the backpack, and hides the trip button. The remaining
 * tests cover a single destination, no button and no destinations.
 */
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

public class DeliveryTests
{
    private sealed class Job
    {
        public levaentregaa Giver = null!;
        public GameObject Button = null!;
        public GameObject[] Backpack = [];
        public GameObject[] Destinations = [];

        /// <summary>
        /// Leaves destino unset on purpose: the giver fills it when it starts, so a test has to
        /// step once before it calls Viagem.
        /// </summary>
        public static Job Build(Scene s, int destinations)
        {
            var j = new Job();
            j.Destinations = new GameObject[destinations];
            for (int i = 0; i < destinations; i++)
            {
                j.Destinations[i] = s.CreateObject($"Destino{i}");
                j.Destinations[i].Tag = "entregas";
                j.Destinations[i].AddComponent<Entrega>();
            }
            j.Button = s.CreateObject("Viagem");
            j.Backpack = [s.CreateObject("Mochila"), s.CreateObject("Alcas")];
            j.Giver = s.CreateObject("Moto").AddComponent(new levaentregaa { btn_pos = j.Button, Mochila = j.Backpack });
            return j;
        }

        /// <summary>
        /// Evaluated anew at each read, so it reflects the state after the latest trip.
        /// </summary>
        public GameObject[] Shown => Destinations.Where(d => d.ActiveSelf).ToArray();
    }

    [Fact]
    public void At_start_every_destination_and_the_backpack_are_hidden()
    {
        using var t = new WorldTestEngine();
        Job j = null!;
        t.Load(s => j = Job.Build(s, 3));
        t.Step();
        Assert.Equal(3, j.Giver.destino.Length);
        Assert.Empty(j.Shown);
        Assert.All(j.Backpack, m => Assert.False(m.ActiveSelf, $"{m.Name} is hidden"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_trip_shows_the_drawn_destination_and_the_backpack_and_hides_the_button(int destinations)
    {
        using var t = new WorldTestEngine();
        Job j = null!;
        t.Load(s => j = Job.Build(s, destinations));
        t.Step();
        var drawn = new HashSet<int>();
        // With at most five destinations, 40 draws make it very unlikely that a reachable index
        // never comes up. The count after the loop then shows that the first and the last index
        // can both be drawn.
        for (int trip = 0; trip < 40; trip++)
        {
            // The trip before has hidden the button, so it is shown again to let this trip prove
            // that it hides it.
            j.Button.SetActive(true);
            j.Giver.Viagem();
            // Exactly one may be shown, so each trip also has to hide the destination of the one
            // before.
            Assert.Single(j.Shown);
            // The drawn number is an index into the giver's own array, whose order need not match
            // j.Destinations.
            Assert.Same(j.Giver.destino[j.Giver.num], j.Shown[0]);
            Assert.All(j.Backpack, m => Assert.True(m.ActiveSelf, $"{m.Name} is shown"));
            Assert.False(j.Button.ActiveSelf, "the trip button is hidden during a trip");
            drawn.Add(j.Giver.num);
        }
        Assert.Equal(destinations, drawn.Count);
    }

    [Fact]
    public void With_one_destination_every_trip_goes_to_it()
    {
        using var t = new WorldTestEngine();
        Job j = null!;
        t.Load(s => j = Job.Build(s, 1));
        t.Step();
        for (int trip = 0; trip < 20; trip++)
        {
            j.Giver.Viagem();
            Assert.Equal(0, j.Giver.num);
            Assert.True(j.Destinations[0].ActiveSelf);
        }
    }

    [Fact]
    public void A_trip_without_a_button_set_still_starts()
    {
        using var t = new WorldTestEngine();
        Job j = null!;
        t.Load(s => j = Job.Build(s, 2));
        // Cleared before the first step, so the giver both starts and begins a trip without a
        // button.
        j.Giver.btn_pos = null;
        t.Step();
        j.Giver.Viagem();
        Assert.Single(j.Shown);
    }

    [Fact]
    public void A_trip_in_a_map_without_destinations_starts_nothing_and_does_not_fail()
    {
        using var t = new WorldTestEngine();
        Job j = null!;
        t.Load(s => j = Job.Build(s, 0));
        t.Step();
        // Shown explicitly, so that the check below can tell whether the refused trip touched it.
        j.Button.SetActive(true);
        j.Giver.Viagem();
        t.Step();
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
        Assert.True(j.Button.ActiveSelf, "no trip started, so the button stays");
        Assert.All(j.Backpack, m => Assert.False(m.ActiveSelf));
    }
}
