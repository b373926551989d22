using System.Numerics;
using DuasRodas.Game.content.Online;
using DuasRodas.Game.progress;
using DuasRodas.Game.rooms;
using DuasRodas.Game.world;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Headless games over the real room service, in the real online map: the work zones stand at the map's work points
/// and show their panel to the local player only; a trip started there shows on every copy of the rider, also to a
/// player who comes later; the arrival ends it everywhere and pays only the rider.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class DeliveriesOnlineTests
{
    private const string Room = "Entregas";

    [Fact]
    public async Task A_trip_started_at_a_work_point_shows_on_every_copy_of_the_rider_and_the_arrival_ends_it_everywhere_paying_only_the_rider()
    {
        using var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 41);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 42);
        using var caio = new OnlinePlayer("caio", service.Address, seed: 43);
        using var duda = new OnlinePlayer("duda", service.Address, seed: 44);
        OnlinePlayer[] all = [ana, bia, caio, duda];

        await RoomSteps.Create(ana, "Ana", Room, all);
        await RoomSteps.Join(bia, "Bia", Room, 2, all);
        await Together.StepUntil(all, () => ana.Players.Count == 2, "Bia's object on Ana's client");

        // The work zones stand at the online map's work points, the first just ahead of where the riders start.
        var scene = ana.Engine.ActiveScene;
        var points = scene.Find(TriggerPontos.PontosOnline)!.Transform.Children.ToArray();
        var zones = scene.FindAllWithTag("Trabalhe").OrderBy(z => z.Name, StringComparer.Ordinal).ToArray();
        Assert.Equal(OnlineMap.WorkPoints.Length, points.Length);
        Assert.Equal(points.Length, zones.Length);
        for (int j = 0; j < zones.Length; j++)
        {
            Assert.True(Vector3.Distance(points[j].Position, zones[j].Transform.Position) < 0.01f, $"{zones[j].Name} stands at work point {j}");
            Assert.True(Quaternion.Dot(points[j].Rotation, zones[j].Transform.Rotation) > 0.9999f, $"{zones[j].Name} faces as work point {j}");
        }
        var zone = zones[0];
        Assert.True(Vector3.Distance(zone.Transform.Position, OnlineMap.SpawnSpots[0]) < 50f, "the first work point is in sight of the start");

        // Ana walks into the first zone: her screen shows the work panel; Bia sees Ana's rider there, and no panel.
        var anaOwn = ana.Players[0];
        var anaOnBia = CopyOf(bia, ana);
        var anaHint = Find(ana, "Dica de trabalho");
        var biaHint = Find(bia, "Dica de trabalho");
        var inZone = zone.Transform.Position + new Vector3(1f, 0.05f, 0f);
        anaOwn.Personagem.Position = inZone;
        await Together.StepUntil(all, () => anaHint.ActiveSelf, "the work panel on Ana's screen");
        await Together.StepUntil(all, () => Vector3.Distance(anaOnBia.Personagem.Position, inZone) < 1f, "Ana's rider in the zone on Bia's screen");
        await Together.StepFor(all, 0.3);
        Assert.False(biaHint.ActiveSelf, "another player in a zone does not show the panel");
        anaOwn.Personagem.Position = OnlineMap.SpawnSpots[0] + OnlinePlayerTemplate.RiderOffset;
        await Together.StepUntil(all, () => !anaHint.ActiveSelf, "the work panel gone when Ana leaves the zone");

        // Her bike in the zone shows her the trip button; T presses it.
        var giver = anaOwn.Moto.GameObject.GetComponent<levaentregaa>()!;
        var button = Find(ana, nameof(levaentregaa.OnViagem));
        anaOwn.Moto.Position = zone.Transform.Position + new Vector3(-1.5f, 0.6f, 0f);
        await Together.StepUntil(all, () => button.ActiveSelf, "the trip button on Ana's screen");
        Assert.False(Find(bia, nameof(levaentregaa.OnViagem)).ActiveSelf, "Bia gets no trip button from Ana's bike");
        ana.Input.Press(Platform.Input.Key.T);
        await Together.StepFor(all, 0.05);
        ana.Input.Release(Platform.Input.Key.T);
        var onBia = anaOnBia.Moto.GameObject.GetComponent<levaentregaa>()!;
        await Together.StepUntil(all, () => giver.Viagens == 1 && onBia.Viagens == 1, "Ana's trip on her client and on Bia's");

        var destination = giver.destino[giver.num];
        Assert.True(destination.ActiveSelf, "the drawn destination shows on Ana's map");
        Assert.Equal(0f, Vector3.Distance(destination.Transform.Position, content.City.CityLayout.Destinations[giver.num]), 3);
        Assert.All(giver.Mochila, m => Assert.True(m.ActiveSelf, $"{m.Name} shows on Ana's screen"));
        Assert.False(button.ActiveSelf, "the trip button hides once the trip starts");
        AssertOnTrip(bia, ana, "Bia");
        Assert.False(Find(bia, "Entrega em andamento").ActiveSelf, "Ana's trip puts no trip card on Bia's screen");
        // The markers on Bia's screen follow her own destinations only.
        Assert.All(bia.Engine.ActiveScene.FindAllWithTag("entregas"), e => Assert.Same(bia.Players[0].Transform, e.Transform.Parent!.Parent));

        // Caio comes while Ana is on her way: he sees her trip too.
        await RoomSteps.Join(caio, "Caio", Room, 3, all);
        var onCaio = CopyOf(caio, ana).Moto.GameObject.GetComponent<levaentregaa>()!;
        await Together.StepUntil(all, () => onCaio.Viagens == 1, "Ana's kept trip replayed on Caio's copy of her");
        AssertOnTrip(caio, ana, "Caio");

        // Bia rides through Ana's destination on her own client first: nothing happens, not on Ana's client either.
        var copy = anaOnBia.GetComponentsInChildren<Entrega>(includeInactive: true)[giver.num];
        bia.Players[0].Moto.Position = destination.Transform.Position + new Vector3(0f, 0.6f, 0f);
        await Together.StepFor(all, 0.4);
        Assert.True(destination.ActiveSelf, "another player's bike does not end Ana's trip");
        Assert.Equal(0, copy.Chegadas);

        // Ana arrives: her trip ends on every screen, whichever destination each drew for her, and she alone is paid.
        anaOwn.Moto.Position = destination.Transform.Position + new Vector3(0f, 0.6f, 0f);
        OnlinePlayer[] present = [ana, bia, caio];
        await Together.StepUntil(all, () => present.All(p => Arrivals(p, ana) == 1), "Ana's arrival on every client", seconds: 5);
        await Together.StepFor(all, 0.3);
        foreach (var p in present) AssertNoTrip(p, ana, p.Name);
        Assert.False(Find(ana, "Entrega em andamento").ActiveSelf, "the trip card is gone from Ana's screen");
        Assert.Equal(Entrega.Pagamento, ana.Engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(0, bia.Engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(0, caio.Engine.Prefs.GetInt(PrefKeys.Money));

        // Duda comes after the arrival: both kept calls reach her, and Ana's copy ends with no trip.
        await RoomSteps.Join(duda, "Duda", Room, 4, all);
        var onDuda = CopyOf(duda, ana).Moto.GameObject.GetComponent<levaentregaa>()!;
        await Together.StepUntil(all, () => onDuda.Viagens == 1 && Arrivals(duda, ana) == 1, "Ana's kept trip and arrival replayed on Duda's copy of her");
        AssertNoTrip(duda, ana, "Duda");
        Assert.Equal(0, duda.Engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(Entrega.Pagamento, ana.Engine.Prefs.GetInt(PrefKeys.Money));

        foreach (var p in all)
        {
            Assert.Empty(p.Failures);
            Assert.Equal(0, p.Engine.Log.ExceptionCount);
        }
    }

    private static JogadorOnline CopyOf(OnlinePlayer viewer, OnlinePlayer owner) =>
        viewer.Players.First(p => p.netView.OwnerActorNumber == owner.Client.LocalPlayer!.ActorNumber);

    /// <summary>A control or card of the city's screen, shown or not.</summary>
    private static GameObject Find(OnlinePlayer p, string name) =>
        p.Engine.ActiveScene.Find("HUD Cidade")!.Transform.FindDeep(name)!.GameObject;

    private static int Arrivals(OnlinePlayer viewer, OnlinePlayer owner) =>
        CopyOf(viewer, owner).GetComponentsInChildren<Entrega>(includeInactive: true).Sum(e => e.Chegadas);

    /// <summary>The viewer's copy of the owner shows one destination, at its place in the city, and the backpack on the bike.</summary>
    private static void AssertOnTrip(OnlinePlayer viewer, OnlinePlayer owner, string who)
    {
        var giver = CopyOf(viewer, owner).Moto.GameObject.GetComponent<levaentregaa>()!;
        var shown = giver.destino.Where(d => d.ActiveSelf).ToArray();
        Assert.True(shown.Length == 1, $"{who} sees one destination for {owner.Name}, not {shown.Length}");
        int at = Array.IndexOf(giver.destino, shown[0]);
        Assert.True(Vector3.Distance(shown[0].Transform.Position, content.City.CityLayout.Destinations[at]) < 0.01f, $"{who} sees it at its place");
        var pack = giver.Mochila.Single();
        Assert.True(pack.ActiveSelf && pack.Transform.Parent == giver.Transform, $"{who} sees the backpack on {owner.Name}'s bike");
    }

    private static void AssertNoTrip(OnlinePlayer viewer, OnlinePlayer owner, string who)
    {
        var giver = CopyOf(viewer, owner).Moto.GameObject.GetComponent<levaentregaa>()!;
        Assert.True(giver.destino.All(d => !d.ActiveSelf), $"{who} sees no destination left for {owner.Name}");
        Assert.True(giver.Mochila.All(m => !m.ActiveSelf), $"{who} sees no backpack left on {owner.Name}'s bike");
    }
}
