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
        // The name tag over the bike, shown while its rider is on it, to every other player.
        var tag = new GameObject("CamName");
        tag.Transform.SetParent(bike.Transform, false);
        tag.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        var label = tag.AddComponent(new Platform.Rendering.Text3D { CharacterSize = 0.32f, Color = new Platform.Rendering.Color(1f, 0.95f, 0.7f) });
        var camName = tag.AddComponent(new CamName { netView = view, Name = label });
        tag.SetActive(false);

        var switchboard = root.AddComponent(new vveiculoson
        {
            Moto = bike.Transform,
            Player = person,
            PersonMoto = [bike.Transform.Find("Piloto")?.GameObject],
            netView = view,
            CamName = camName,
        });
        switchboard.SetupRigidbodiesArray();

        // The bike's paint and workshop parts travel on a view of the bike's own, which also streams which parts show;
        // the rider's outfit on the rider's. Every copy is dressed and painted by the calls its owner keeps in the room.
        var bikeView = bike.AddComponent(new NetworkView());
        if (bike.GetComponent<Game.progress.custom.salvacores>() is { } paint) paint.netView = bikeView;
        if (bike.GetComponent<Game.progress.custom.OnOficina>() is { } parts) parts.netView = bikeView;
        root.AddComponent(new Game.progress.custom.OnLine());
        bike.AddComponent(new botaoSom
        {
            netView = bikeView,
            buttonPressSound = bike.AddComponent(new Platform.Audio.AudioSource { Clip = ForwardSounds.Press, Volume = 0.6f }),
            buttonReleaseSound = bike.AddComponent(new Platform.Audio.AudioSource { Clip = ForwardSounds.Release, Volume = 0.6f }),
        });
        var outfitView = person.AddComponent(new NetworkView());
        Custom.RiderOutfitBuilder.DressInMap(person, person, bike, outfitView, outfitView);

        // The chat has a view of its own: a call runs on the components of the object that carries the view.
        var chatObject = new GameObject("Chat");
        chatObject.Transform.SetParent(root.Transform, false);
        var chatView = chatObject.AddComponent(new NetworkView());
        chatObject.AddComponent(new Chat { netView = chatView, ChatPrefab = ChatLayout.ChatLine });

        // The job giver rides on every copy of the bike: a trip started by its owner shows a destination and the
        // backpack on every client.
        var giver = bike.AddComponent(new Game.world.levaentregaa { netView = bikeView, Mochila = [CityPlayer.TripBackpack(bike)] });
        giver.destino = AddDestinations(root, giver);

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

    private static CityMaterials? _materials;

    /// <summary>
    /// The player's own delivery destinations, hidden until a trip shows one. Each has a view of its own, so the
    /// owner's arrival reaches that destination on every client; each is put at its place in the city when shown.
    /// </summary>
    private static GameObject[] AddDestinations(GameObject root, Game.world.levaentregaa giver)
    {
        var m = _materials ??= new CityMaterials();
        var beacon = CityModels.Beacon(2.2f);
        var arrow = CityModels.Arrow();
        var pad = CityModels.Pad(new Vector2(6f, 6f), new Platform.Rendering.Color32(255, 200, 30, 200));
        var holder = new GameObject("Entregas");
        holder.Transform.SetParent(root.Transform, false);
        var list = new GameObject[CityLayout.Destinations.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var go = new GameObject($"Entrega {i + 1}") { Tag = "entregas" };
            go.Transform.SetParent(holder.Transform, false);
            go.AddComponent(new Platform.Physics.BoxCollider { Center = new Vector3(0f, 1.5f, 0f), Size = new Vector3(6f, 3f, 6f), IsTrigger = true });
            var view = go.AddComponent(new NetworkView());
            go.AddComponent(new Game.world.Entrega { netView = view, Lugar = CityLayout.Destinations[i], Mochila = giver.Mochila, Entregador = giver });
            CityModels.Part(go.Transform, "Farol", beacon, m.Marker);
            CityModels.Part(go.Transform, "Area", pad, m.Marker);
            CityModels.Part(go.Transform, "Seta", arrow, m.Lamp, new Vector3(0f, 3.2f, 0f));
            go.SetActive(false);
            list[i] = go;
        }
        return list;
    }
}
