/*
 * Finishes a bike root that BikeFactory.Build has already given its body, controller and drawn
 * parts; Build calls Add as its last step. Add hangs the rider, the crash handling, the audio
 * sources, the exhaust flame, the speedometer and the scrape zones on that root, and hands each
 * script the objects it works on. The ragdoll is the exception: it comes from a static cache keyed
 * by bike index, so bikes with the same index refer to one template. The controller's steering
 * assembly must exist before Add runs, because the speedometer is parented to it.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Particles;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.content.Bikes;

/// <summary>The rider, crash handling, sounds and small effects every bike carries.</summary>
internal static class BikeExtras
{
    /// <summary>
    /// Filled on demand and never emptied, so a template lives as long as the process. Read and
    /// write it only while holding Gate.
    /// </summary>
    private static readonly Dictionary<int, GameObject> Ragdolls = [];
    private static readonly Lock Gate = new();

    /// <summary>The ragdoll template of bike <paramref name="index"/>: one per bike kind, shared by every copy of the bike.</summary>
    public static GameObject RagdollTemplate(int index, BikeSpec spec)
    {
        // The lock covers lookup, build and store together, so two threads asking for the same
        // index cannot each build a template.
        lock (Gate)
        {
            // Only the index is the key: the first spec seen for an index fixes the style and
            // helmet colour, and a later call with a different spec gets that same ragdoll.
            if (!Ragdolls.TryGetValue(index, out var t))
            {
                t = RiderFactory.Ragdoll(spec.Style, HelmetColour(spec));
                Ragdolls[index] = t;
            }
            return t;
        }
    }

    /// <summary>
    /// Seated rider and ragdoll both take their helmet colour from here, so the figure keeps its
    /// look when it is thrown.
    /// </summary>
    public static Color HelmetColour(BikeSpec spec) => spec.Trim;

    public static void Add(GameObject root, BikeSpec spec, int index, davidamotofisi moto, Rigidbody body, BoxCollider box)
    {
        float hb = spec.Wheelbase * 0.5f;
        float seatY = BikeModel.SeatHeight(spec);

        // ---- the rider ----
        var rider = RiderFactory.Seated(root.Transform, new Vector3(0f, seatY + 0.12f, -0.22f), spec.Style, HelmetColour(spec), out _);
        var tricks = TrickPoses.Build(root.Transform, rider, spec);

        // While the rider is thrown the bike slides on a skid box instead of rolling on its wheels.
        float bottom = -MathF.Min(spec.FrontRadius, spec.RearRadius) + 0.12f;
        // The box is 0.24 high, so centring it 0.12 above bottom puts its underside exactly at
        // bottom. With a smaller radius of 0.3 that is y = -0.18, 0.12 above the tyre's lowest
        // point.
        var skid = Shapes.Empty(root.Transform, "ColisoresQueda", new Vector3(0f, bottom + 0.12f, 0f));
        skid.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.24f, spec.Wheelbase + 0.3f) });
        // Starts switched off, otherwise it would collide alongside the wheels during normal
        // riding.
        skid.SetActive(false);
        root.AddComponent(new scriptqueda
        {
            impactThreshold = spec.ImpactThreshold,
            ragdollPrefab = RagdollTemplate(index, spec),
            paymotos = rider,
            inactiveColliders = skid,
        });

        // ---- sounds ----
        var engineClip = AudioClip.Create($"motor{index}", BikeSounds.Engine(spec.EngineHz, index + 1), 1, BikeSounds.Rate);
        var engineSource = root.AddComponent(new AudioSource { Clip = engineClip, Loop = true, Volume = 0.35f });
        root.AddComponent(new EngineSound { moto = moto, source = engineSource });

        var idle = root.AddComponent(new AudioSource { Clip = AudioClip.Create($"parado{index}", BikeSounds.Idle(spec.EngineHz), 1, BikeSounds.Rate), Loop = true });
        root.AddComponent(new somsoud { objectAudioSource = idle, objectRigidbody = body });

        // ---- the horn: rev-limiter sound and exhaust flames ----
        var rev = root.AddComponent(new AudioSource { Clip = AudioClip.Create($"cortagiro{index}", BikeSounds.RevLimiter(spec.EngineHz), 1, BikeSounds.Rate), Loop = true, Volume = 0.8f });
        // Repeats the exhaust height worked out in BikeModel.Body; change both together or the
        // flame leaves the pipe.
        float exY = spec.Style == BikeStyle.Trail ? seatY - 0.12f : 0.05f;
        var flame = Shapes.Empty(root.Transform, "Chama", new Vector3(0.19f, exY, -hb - 0.02f));
        Shapes.Part(flame.Transform, "Fogo", Shapes.Sphere, Shapes.Paint(new Color(1f, 0.55f, 0.1f), glow: true), new Vector3(0f, 0f, -0.12f), new Vector3(0.12f, 0.12f, 0.3f), shadows: false);
        Shapes.Part(flame.Transform, "Nucleo", Shapes.Sphere, Shapes.Paint(new Color(0.4f, 0.6f, 1f), glow: true), new Vector3(0f, 0f, -0.05f), new Vector3(0.07f, 0.07f, 0.14f), shadows: false);
        flame.SetActive(false);
        root.AddComponent(new CARHORN { CortaGiro = [rev], efeitos = [flame, null] });

        // ---- the 3D speedometer on the dash ----
        var dash = Shapes.Empty(moto.motoGeometry.handles!.Transform, "Velocimetro", new Vector3(0f, 0.16f, 0.05f), new Vector3(-60f, 180f, 0f));
        var text = dash.AddComponent(new Text3D { Text = "0", CharacterSize = 0.06f, Color = new Color(0.3f, 1f, 0.4f) });
        root.AddComponent(new VelocimetroDigital { textoVelocidade = text, rb = body });

        // ---- scraping: a trigger under each footpeg and the exhaust ----
        var scrape = AudioClip.Create("raspar", BikeSounds.Scrape(), 1, BikeSounds.Rate);
        // The sign mirrors the zone and throws the sparks outwards. Each zone covers 0.24 to 0.36
        // from the centre line, overlapping the footpeg bar, which ends at 0.26.
        foreach (float side in new[] { -1f, 1f })
        {
            var zone = Shapes.Empty(root.Transform, side < 0f ? "RasparEsquerda" : "RasparDireita", new Vector3(side * 0.3f, -0.12f, -0.05f));
            zone.AddComponent(new BoxCollider { Size = new Vector3(0.12f, 0.1f, 0.5f), IsTrigger = true });
            var sparks = zone.AddComponent(new ParticleSystem
            {
                RateOverTime = 90f,
                StartLifetime = 0.35f,
                StartSpeed = 3.5f,
                Spread = 0.7f,
                Direction = new Vector3(side * 0.3f, 0.6f, -1f),
                StartSize = 0.05f,
                GravityModifier = 1.2f,
            });
            var sound = zone.AddComponent(new AudioSource { Clip = scrape, Loop = true, Volume = 0.7f });
            zone.AddComponent(new TriggerRaspar { efeito = sparks, audioSource = sound });
        }

        // The horn and trick calls find their rider figures through the bike.
        _ = tricks;
        _ = box;
    }
}
