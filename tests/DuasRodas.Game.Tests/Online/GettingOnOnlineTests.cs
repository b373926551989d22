using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.progress;
using DuasRodas.Game.rooms;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>
/// Two headless games over the real room service: each names its own bike by its view id and bike index, the wheelie
/// control and the chase camera take that bike and not the other player's copy, and getting on and off shows on the
/// other client.
/// </summary>
[Trait("Category", "Socket")]
[Collection(OnlineCollection.Name)]
public class GettingOnOnlineTests
{
    [Fact]
    public async Task Each_player_names_and_rides_its_own_bike_and_the_other_sees_it_get_on_and_off()
    {
        using var service = new RoomServiceProcess();
        await service.Listening();
        using var ana = new OnlinePlayer("ana", service.Address, seed: 31);
        using var bia = new OnlinePlayer("bia", service.Address, seed: 32);
        OnlinePlayer[] all = [ana, bia];
        bia.Engine.Prefs.SetInt(PrefKeys.IdBike, 1);

        await RoomSteps.Create(ana, "Ana", "Garagem", all);
        await RoomSteps.Join(bia, "Bia", "Garagem", 2, all);
        await Together.StepUntil(all, () => ana.Players.Count == 2, "Bia's object on Ana's client");
        await Together.StepFor(all, 0.4);

        foreach (var (p, bike) in new[] { (ana, 0), (bia, 1) })
        {
            var own = p.Players[0];
            var other = p.Players[1];
            string name = $"{own.netView.ViewId}-{bike}";
            Assert.Equal(name, own.Moto.GameObject.Name);
            Assert.Same(own.Moto.GameObject, p.Engine.ActiveScene.Find(name));
            Assert.NotEqual(name, other.Moto.GameObject.Name);
            var wheelie = p.Engine.ActiveScene.FindFirst<graubotao>(includeInactive: true)!;
            Assert.Same(own.Moto.GameObject, wheelie.davidamotofisi);
            var getOn = own.Personagem.GameObject.GetComponent<subirmotoca>()!;
            Assert.Same(own.Moto.GameObject.GetComponent<scriptqueda>(), getOn.MotoStatusst);
            Assert.Same(own.GetComponent<vveiculoson>(), getOn.vveiculoson);
            Assert.False(own.Sentado!.ActiveSelf, $"{p.Name} starts on foot");
            var chase = p.Engine.ActiveScene.FindFirst<camerasScript>(includeInactive: true)!;
            Assert.Same(own.Moto, chase.target);
        }

        // Ana's wheelie control moves her own bike's centre of mass, and not Bia's copy.
        var anaOwn = ana.Players[0];
        var anaWheelie = ana.Engine.ActiveScene.FindFirst<graubotao>(includeInactive: true)!;
        float before = anaOwn.Moto.GameObject.GetComponent<davidamotofisi>()!.centerOfMassOffset.Z;
        float otherBefore = ana.Players[1].Moto.GameObject.GetComponent<davidamotofisi>()!.centerOfMassOffset.Z;
        anaWheelie.RLOn();
        Assert.Equal(before + 4.5f, anaOwn.Moto.GameObject.GetComponent<davidamotofisi>()!.centerOfMassOffset.Z);
        Assert.Equal(otherBefore, ana.Players[1].Moto.GameObject.GetComponent<davidamotofisi>()!.centerOfMassOffset.Z);
        anaWheelie.RLOff();

        // Ana gets on: Bia sees her seated; she gets off at her bike's entry zone: Bia sees her on foot.
        var anaOnBia = bia.Players.First(p => p.netView.OwnerActorNumber == ana.Client.LocalPlayer!.ActorNumber);
        var getOnOff = anaOwn.Personagem.GameObject.GetComponent<subirmotoca>()!;
        getOnOff.EntrarnoCarro();
        Assert.True(getOnOff.MotoStatusst!.onBike, "getting on lifts Ana's own stand");
        // The call comes back to Ana from the service as it goes to Bia: either may see it first.
        await Together.StepUntil(all, () => anaOnBia.Sentado!.ActiveSelf && !anaOnBia.Personagem.GameObject.ActiveSelf, "Ana seated on Bia's screen");
        await Together.StepUntil(all, () => anaOwn.Sentado!.ActiveSelf, "Ana seated on her own screen");
        getOnOff.PontoEntradaSaida = anaOwn.Moto.Find("SpawnEntrarSairCarro")!.GameObject;
        getOnOff.SairdoCarro();
        Assert.Same(anaOwn.Transform, anaOwn.Personagem.Parent!.Parent);
        await Together.StepUntil(all, () => !anaOnBia.Sentado!.ActiveSelf && anaOnBia.Personagem.GameObject.ActiveSelf, "Ana on foot on Bia's screen");

        // Ana rides into the workshop: her own bike, found by its name, opens her panels; her copy in Bia's bay opens nothing.
        var anaShop = ana.Engine.ActiveScene.FindFirst<progress.custom.mecanica>()!;
        var biaShop = bia.Engine.ActiveScene.FindFirst<progress.custom.mecanica>()!;
        getOnOff.EntrarnoCarro();
        var outside = anaOwn.Moto.Position;
        anaOwn.Moto.Position = anaShop.Transform.Position + new System.Numerics.Vector3(0f, 0.6f, 0f);
        await Together.StepUntil(all, () => anaShop.PainelOficina[0].ActiveSelf, "Ana's workshop panel open");
        await Together.StepUntil(all, () => System.Numerics.Vector3.Distance(anaOnBia.Moto.Position, biaShop.Transform.Position) < 3f, "Ana's copy in Bia's bay");
        await Together.StepFor(all, 0.3);
        Assert.False(biaShop.PainelOficina[0].ActiveSelf, "Ana's bike opens no workshop on Bia's screen");
        anaOwn.Moto.Position = outside;
        await Together.StepUntil(all, () => !anaShop.PainelOficina[0].ActiveSelf, "Ana's workshop panel closed as she leaves");

        foreach (var p in all)
        {
            Assert.Empty(p.Failures);
            Assert.Equal(0, p.Engine.Log.ExceptionCount);
        }
    }
}
