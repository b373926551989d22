using DuasRodas.Game.progress;
using DuasRodas.Game.world;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Two headless games over the real room service: a trip drawn among the player's own destinations, and an arrival
/// that reaches that destination on the other client while only the rider is paid.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class DeliveriesOnlineTests
{
    [Fact]
    public async Task An_arrival_reaches_every_client_and_pays_only_the_rider()
    {
        using var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 41);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 42);
        OnlinePlayer[] all = [ana, bia];

        await RoomSteps.Create(ana, "Ana", "Entregas", all);
        await RoomSteps.Join(bia, "Bia", "Entregas", 2, all);
        await Together.StepUntil(all, () => ana.Players.Count == 2, "Bia's object on Ana's client");
        await Together.StepFor(all, 0.2);

        var anaOwn = ana.Players[0];
        var giver = anaOwn.Moto.GameObject.GetComponent<levaentregaa>()!;
        var own = anaOwn.GetComponentsInChildren<Entrega>(includeInactive: true);
        Assert.NotEmpty(own);
        Assert.Equal(own.Select(e => e.GameObject), giver.destino);
        Assert.All(own, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.All(giver.Mochila, m => Assert.False(m.ActiveSelf));

        giver.Viagem();
        var destination = giver.destino[giver.num];
        Assert.True(destination.ActiveSelf, "the drawn destination shows on Ana's map");
        Assert.Equal(0f, System.Numerics.Vector3.Distance(destination.Transform.Position, content.City.CityLayout.Destinations[giver.num]), 3);
        Assert.All(giver.Mochila, m => Assert.True(m.ActiveSelf));

        // Bia rides through Ana's destination on her own client first: nothing happens, not on Ana's client either.
        var anaOnBia = bia.Players.First(p => p.netView.OwnerActorNumber == ana.Client.LocalPlayer!.ActorNumber);
        var copy = anaOnBia.GetComponentsInChildren<Entrega>(includeInactive: true)[giver.num];
        bia.Players[0].Moto.Position = destination.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
        await Together.StepFor(all, 0.4);
        Assert.True(destination.ActiveSelf, "another player's bike does not end Ana's trip");
        Assert.Equal(0, copy.Chegadas);

        anaOwn.Moto.Position = destination.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
        await Together.StepUntil(all, () => copy.Chegadas == 1, "Ana's arrival on Bia's copy of her destination", seconds: 5);
        await Together.StepFor(all, 0.3);
        Assert.Equal(1, destination.GetComponent<Entrega>()!.Chegadas);
        Assert.False(destination.ActiveSelf);
        Assert.All(giver.Mochila, m => Assert.False(m.ActiveSelf));
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(100, ana.Engine.Prefs.GetInt(PrefKeys.Money));
        Assert.Equal(0, bia.Engine.Prefs.GetInt(PrefKeys.Money));

        foreach (var p in all)
        {
            Assert.Empty(p.Failures);
            Assert.Equal(0, p.Engine.Log.ExceptionCount);
        }
    }
}
