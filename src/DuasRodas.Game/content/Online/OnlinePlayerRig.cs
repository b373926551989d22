using DuasRodas.Game.character;
using DuasRodas.Game.content.Character;
using DuasRodas.Game.content.City;
using DuasRodas.Game.rooms;
using DuasRodas.Game.world;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.content.Online;

/// <summary>
/// Fits the local player's object into the online map as the offline map fits its player: the riding camera, the
/// riding and on-foot screens, getting on and off, the job giver and backpack, the workshop and the rider's outfit.
/// </summary>
internal sealed class OnlinePlayerRig(CityHud hud, GameObject waitingCamera, Platform.Ui.Text notice) : IMontagemJogador
{
    public void Montar(GameObject jogador, int idBike)
    {
        var scene = jogador.Scene!;
        var root = jogador.GetComponent<JogadorOnline>()!;
        var bike = root.Moto.GameObject;
        bike.Tag = "Motos";
        var riderRoot = root.Personagem.Parent!;
        var person = root.Personagem.GameObject;
        var camera = riderRoot.Find("CameraPersonagem")!.GameObject;
        camera.AddComponent<AudioListener>();
        var rider = new RiderOnFootParts(riderRoot.GameObject, person, camera, person.GetComponent<subirmotoca>()!, person.GetComponent<MobileBehaviour>()!);

        var ridingCamera = CityPlayer.CreateCamera(scene, bike);
        var riding = CityPlayer.CreateRidingScreen(scene, bike);
        CityPlayer.WireRiderAndBike(scene, rider, bike, idBike, ridingCamera, riding);
        // The job giver and the destinations come with the template, on every copy; only this player's own get the
        // trip button, the trip card on the screen and the sensor that arrives.
        var jobs = bike.GetComponent<levaentregaa>()!;
        CityPlayer.DeliverySensor(scene, bike);
        jobs.btn_pos = hud.Viagem.GameObject;
        jobs.Mochila = [.. jobs.Mochila, hud.TripHint];
        hud.TripHint.SetActive(false);
        foreach (var destination in jogador.GetComponentsInChildren<Entrega>(includeInactive: true)) destination.Mochila = jobs.Mochila;
        // Online the trip button sends the start of the trip to the room, named after what it calls.
        hud.Viagem.GameObject.Name = nameof(levaentregaa.OnViagem);
        hud.Viagem.Bind(jobs, nameof(levaentregaa.OnViagem));
        // Online the workshop opens for the player's own bike, found by its name, and offers no ad.
        if (Custom.WorkshopBuilder.BuildAtSpawn(scene, bike, idBike, [riding.Arrows, riding.Analog]) is { } workshop)
            workshop.Trigger.netView = root.netView;

        // The map in the corner and the markers follow this player.
        if (scene.FindFirst<frontend.MiniMapa>() is { } map && scene.FindFirst<MarkerOverlay>() is { } markers)
        {
            map.marcadores = markers;
            markers.LeftInset = map.posicao.X + map.tamanho;
        }
        // Online the get-on component names this player's bike by its view id and bike index, 0.1 s after it starts,
        // and the chase camera finds the bike by that name.
        var identity = new NetViewIdentity(root.netView);
        rider.GetOnOff.netView = identity;
        rider.GetOnOff.Names = [bike];
        if (ridingCamera.GetComponent<bike.camerasScript>() is { } chase)
        {
            chase.netView = identity;
            chase.target = null;
        }
        // The forward control sounds on this player's bike for everyone in the room.
        foreach (var name in new[] { botaoSom.ForwardControl, botaoSom.ForwardControl + "-Analogico" })
        {
            if (riding.Canvas.Transform.FindDeep(name)?.GameObject.GetComponent<Platform.Ui.Button>() is not { } forward) continue;
            var sounds = forward.GameObject.GetComponent<OnButton>() ?? forward.GameObject.AddComponent(new OnButton());
            sounds.ButtonSound = bike.GetComponent<botaoSom>();
            forward.OnPress.AddCall(sounds, nameof(OnButton.PressSound));
            forward.OnRelease.AddCall(sounds, nameof(OnButton.ReleaseSound));
        }
        if (jogador.GetComponentInChildren<Chat>(includeInactive: true) is { } chat && scene.FindFirst<ChatCaixa>(includeInactive: true) is { } box)
        {
            chat.Content = box.Linhas;
            chat.messageInput = box.Campo;
        }
        waitingCamera.SetActive(false);
        notice.Value = "";
    }
}
