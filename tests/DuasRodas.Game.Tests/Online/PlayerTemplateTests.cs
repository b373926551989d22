using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Online;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;

namespace DuasRodas.Game.Tests.OnlinePlay;

/// <summary>Every bike has a player template the room service can make: its views, the switch, the stream's parts.</summary>
public class PlayerTemplateTests
{
    public static TheoryData<int> Bikes() => [.. Enumerable.Range(0, BikeCatalog.Count)];

    [Theory]
    [MemberData(nameof(Bikes))]
    public void Each_bikes_template_carries_its_view_its_bike_and_its_rider(int index)
    {
        var template = OnlinePlayerTemplate.Build(index);
        Assert.Equal(OnlineMap.TemplateName(index), template.Name);
        // The root's view comes first (the pose stream); the bike's workshop parts and paint carry views of their own.
        var views = template.GetComponentsInChildren<NetworkView>(includeInactive: true);
        var view = views[0];
        Assert.Same(template, view.GameObject);
        Assert.All(views.Skip(1), v => Assert.NotSame(template, v.GameObject));
        var root = template.GetComponent<JogadorOnline>()!;
        Assert.Same(view, root.netView);
        Assert.Equal(index, root.idBike);
        Assert.NotNull(root.Moto.GameObject.GetComponentInChildren<bike.davidamotofisi>());
        Assert.NotNull(root.Personagem.GameObject.GetComponent<character.subirmotoca>());
        Assert.NotNull(root.Sentado);
        Assert.NotNull(root.Animador);
        var onFoot = template.GetComponentInChildren<View>(includeInactive: true)!;
        Assert.Same(view, onFoot.netView);
        Assert.Equal("CameraPersonagem", onFoot.GameObject.Name);
        Assert.Same(template.Transform, onFoot.Player);
        Assert.All(template.GetComponentsInChildren<bike.amotecerfrentre>(includeInactive: true), s => Assert.NotNull(s.davidamotofisi));
    }
}
