/*
 * Follows the money notice through one delivery and one fine on the real map: the trip and the
 * fine are started by direct calls, the arrival by moving the bike, and the notice's panel and
 * texts are read after each.
 */
using System.Numerics;
using DuasRodas.Game.content.City;
using DuasRodas.Game.progress;
using DuasRodas.Game.world;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

/// <summary>The map tells the player what their money just did: a delivery paid, the police fine taken.</summary>
public class MoneyNoticeTests
{
    [Fact]
    public void A_paid_delivery_and_the_police_fine_each_show_their_amount_and_reason_for_a_moment()
    {
        var (t, map) = WorldTestEngine.InMap();
        using var _ = t;
        t.Step(2);
        // Searches the active scene on each call, because the fine loads a new map and a kept
        // reference would point into the old one. Inactive objects are included so that a hidden
        // notice is found too.
        AvisoDinheiro Notice() => t.Engine.ActiveScene.FindFirst<AvisoDinheiro>(includeInactive: true)!;
        Assert.False(Notice().painel!.ActiveSelf, "no notice before anything was paid");

        map.Jobs.Viagem();
        var target = map.Jobs.destino[map.Jobs.num];
        map.Bike.Transform.Position = target.Transform.Position with { Y = 0.5f };
        t.Step(5);
        Assert.False(target.ActiveSelf, "arrived");
        Assert.True(Notice().painel!.ActiveSelf, "the payment is told");
        Assert.Equal("+R$ 100,00", Notice().valorTxt!.Value);
        Assert.Equal("Entrega concluída!", Notice().motivoTxt!.Value);
        t.Run(4f);
        Assert.False(Notice().painel!.ActiveSelf, "the notice goes after a moment");

        // The fine reloads the map: the notice shows on the map that comes back.
        t.Engine.ActiveScene.FindFirst<Atrair>(includeInactive: true)!.foipego();
        t.Step(3);
        Assert.True(Notice().painel!.ActiveSelf, "the fine is told after the reload");
        // The amount is built from the game's constant, so the expected text follows it if the
        // fine changes.
        Assert.Equal("-R$ " + Atrair.Multa + ",00", Notice().valorTxt!.Value);
        Assert.Equal("Multa paga à polícia", Notice().motivoTxt!.Value);
        Assert.Equal(0, t.Engine.Log.ExceptionCount);
    }
}
