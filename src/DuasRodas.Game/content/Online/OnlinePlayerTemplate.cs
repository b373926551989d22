using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.content.Bikes;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.content.City;
using DuasRodas.Game.rooms;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.Online;

/// <summary>
/// The player template of one bike: under one root with the network view, the bike (with its workshop parts) and the
/// rider on foot beside it, as at the offline start. The root streams both poses; <see cref="View"/> sits on the
/// rider's camera, which other players' copies switch off.
/// </summary>
public static class OnlinePlayerTemplate
{
    /// <summary>The rider's place relative to the bike, as at the offline start.</summary>
    public static Vector3 RiderOffset => CityLayout.PlayerStart - CityLayout.BikeStart;

    public static GameObject Build(int index)
    {
        var spec = BikeCatalog.All[index];
        var root = new GameObject(OnlineMap.TemplateName(index));
        var view = root.AddComponent(new NetworkView());

        var bike = BikeFactory.Build(spec, index);
        Custom.BikePartsDecorator.Decorate(bike, spec, index);
        bike.Transform.SetParent(root.Transform, false);
        bike.Transform.LocalPosition = new Vector3(0f, spec.RearRadius + 0.01f, 0f);
        // Online the suspension takes its bike from the template, not from a search of the scene.
        foreach (var suspension in bike.GetComponentsInChildren<amotecerfrentre>(includeInactive: true))
            suspension.davidamotofisi ??= bike.GetComponent<davidamotofisi>();

        var rider = RiderOnFoot.Template();
        rider.Transform.SetParent(root.Transform, false);
        rider.Transform.LocalPosition = RiderOffset;
        rider.Transform.LocalRotation = Platform.Math.Euler.ToQuaternion(0f, CityLayout.PlayerHeading, 0f);
        var person = rider.Transform.Find("Personagem")!.GameObject;
        var camera = rider.Transform.Find("CameraPersonagem")!.GameObject;

        // Awake order matters: the root's switch runs before anything of the bike or the rider wakes.
        root.AddComponent(new JogadorOnline
        {
            netView = view,
            idBike = index,
            Moto = bike.Transform,
            Personagem = person.Transform,
            Sentado = bike.Transform.Find("Piloto")?.GameObject,
            Animador = person.GetComponent<Platform.Animation.Animator>(),
        });
        camera.AddComponent(new View
        {
            netView = view,
            MobileBehaviour = person.GetComponent<MobileBehaviour>(),
            walkBehaviour = person.GetComponent<WalkBehaviourMobile>(),
            AimBehaviourBasicMobile = person.GetComponent<AimBehaviourBasicMobile>(),
            flyBehaviour = person.GetComponent<FlyBehaviourMobile>(),
            subirmotoca = person.GetComponent<subirmotoca>(),
            riderAnimators = bike.GetComponentsInChildren<RiderAnimation>(includeInactive: true),
            Player = root.Transform,
            Locais = [root.Transform],
        });
        return root;
    }
}
