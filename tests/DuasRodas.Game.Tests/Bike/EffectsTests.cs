/*
 * Checks the bike's sounds, lights and figures: horn, tricks, speedometer, standing sound,
 * scraping sparks and backpack. Each test builds just the few objects its component needs, steps
 * the engine so that the component can start, then calls its methods and reads the state of the
 * audio sources, objects or text. Horn and tricks have two paths: without a network identity the
 * effect happens here, with one only a call is sent. Two small fakes record those calls and
 * deliver nothing, so a test must call the receiving methods itself to see the effect.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Particles;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Bike;

public sealed class EffectsTests : IDisposable
{
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Stands in for the network by writing each call to Sent in order. Nothing comes back from
    /// SendToAll, which lets a test tell sending apart from doing.
    /// </summary>
    private sealed class View : INetworkIdentity
    {
        public int ViewId => 7;

        public bool IsMine => true;

        public List<(string Method, bool Kept, object[] Args)> Sent { get; } = [];

        public void SendToAll(string method, bool kept, params object[] args) => Sent.Add((method, kept, args));
    }

    /// <summary>
    /// Records the trick numbers it is told to show. TrickNetView stays null unless a test sets it,
    /// and that null is what makes a trick press take the offline path.
    /// </summary>
    private sealed class Rider : ITrickReceiver
    {
        public INetworkIdentity? TrickNetView { get; init; }

        public List<int> Shown { get; } = [];

        public void OnManobras(int Manobra) => Shown.Add(Manobra);
    }

    /// <summary>
    /// 2205 zero samples at 22050 Hz make 0.1 s of silence. The sources loop it, so IsPlaying does
    /// not turn false merely because the clip has run out.
    /// </summary>
    private static AudioClip Clip() => AudioClip.Create("bip", new float[2205], 1, 22050);

    // ---- horn ----

    private (CARHORN Horn, AudioSource[] Sources, GameObject Flame) Horn(INetworkIdentity? view)
    {
        CARHORN? horn = null;
        var sources = new AudioSource[2];
        GameObject? flame = null;
        _t.Load(scene =>
        {
            var bike = scene.CreateObject("Moto");
            sources[0] = bike.AddComponent(new AudioSource { Clip = Clip(), Loop = true });
            sources[1] = bike.AddComponent(new AudioSource { Clip = Clip(), Loop = true });
            flame = scene.CreateObject("Chama");
            flame.SetActive(false);
            // The null entry in efeitos is deliberate input: playing and stopping the horn must
            // step over an empty slot.
            horn = bike.AddComponent(new CARHORN { netView = view, CortaGiro = [sources[0], sources[1]], efeitos = [flame, null] });
        });
        _t.Step(1);
        return (horn!, sources, flame!);
    }

    /// <summary>
    /// Passing no view selects the local path, where OnplayHorn and OnstopHorn act immediately and
    /// no step is needed in between.
    /// </summary>
    [Fact]
    public void Offline_the_horn_plays_its_sounds_and_shows_its_effects_here()
    {
        var (horn, sources, flame) = Horn(null);
        horn.OnplayHorn();
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        Assert.True(flame.ActiveSelf);
        horn.OnstopHorn();
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.False(flame.ActiveSelf);
    }

    [Fact]
    public void Online_the_horn_sends_its_calls_unkept_and_the_receivers_do_the_work()
    {
        var view = new View();
        var (horn, sources, flame) = Horn(view);
        horn.OnplayHorn();
        horn.OnstopHorn();
        // The list is compared in order, so play must be sent before stop. False means the call is
        // not kept, unlike the trick calls further down.
        Assert.Equal([("playHorn", false), ("stopHorn", false)], view.Sent.Select(s => (s.Method, s.Kept)));
        Assert.All(view.Sent, s => Assert.Empty(s.Args));
        Assert.False(sources[0].IsPlaying, "the sender plays when its own call comes back");
        // Called by hand in place of the network, this is the half of the horn that starts the
        // sources and shows the flame.
        horn.playHorn();
        Assert.True(sources[1].IsPlaying);
        Assert.True(flame.ActiveSelf);
        horn.stopHorn();
        Assert.False(sources[1].IsPlaying);
    }

    // ---- tricks ----

    [Fact]
    public void Offline_a_trick_button_shows_the_pose_through_the_rider_object()
    {
        atvmanob? tricks = null;
        _t.Load(scene => tricks = scene.CreateObject("CanvasCarro").AddComponent(new atvmanob()));
        var rider = new Rider();
        tricks!.vveiculoson = rider;
        // The same trick twice must reach the rider twice; repeated presses are not filtered out.
        tricks.ManobraOn(2);
        tricks.ManobraOn(2);
        Assert.Equal([2, 2], rider.Shown);
    }

    [Fact]
    public void Online_each_trick_press_sends_a_kept_call_with_its_number()
    {
        atvmanob? tricks = null;
        _t.Load(scene => tricks = scene.CreateObject("CanvasCarro").AddComponent(new atvmanob()));
        var view = new View();
        var rider = new Rider { TrickNetView = view };
        tricks!.vveiculoson = rider;
        tricks.ManobraOn(2);
        tricks.ManobraOn(4);
        Assert.Equal(2, view.Sent.Count);
        Assert.All(view.Sent, s => Assert.Equal(("OnManobras", true), (s.Method, s.Kept)));
        // The trick number travels as the first argument and is unboxed as an int, so sending it
        // as another numeric type would make this cast throw.
        Assert.Equal([2, 4], view.Sent.Select(s => (int)s.Args[0]));
        // Sending must not also show the pose locally, and since the fake view delivers nothing,
        // the list stays empty.
        Assert.Empty(rider.Shown);
    }

    [Fact]
    public void A_local_trick_group_shows_alone_whoever_showed_the_others()
    {
        atvmanob? tricks = null;
        var groups = new GameObject[5][];
        _t.Load(scene =>
        {
            for (int g = 0; g < 5; g++) groups[g] = [scene.CreateObject($"G{g}a"), scene.CreateObject($"G{g}b")];
            tricks = scene.CreateObject("CanvasCarro").AddComponent(new atvmanob
            {
                manobra0 = groups[0], manobra1 = groups[1], manobra2 = groups[2], manobra3 = groups[3], manobra4 = groups[4],
            });
        });
        tricks!.manobrav1();
        // Switches on groups 0 and 2 directly, without the component knowing. The next call must
        // therefore turn off every other group and not just the one it showed last.
        foreach (var o in groups[0].Concat(groups[2])) o.SetActive(true);
        tricks.manobrav3();
        for (int g = 0; g < 5; g++)
            Assert.All(groups[g], o => Assert.Equal(g == 3, o.ActiveSelf));
    }

    [Fact]
    public void The_trick_figures_replace_the_rider_for_a_while()
    {
        TrickFigures? figs = null;
        GameObject? rider = null;
        var f = new GameObject[5];
        _t.Load(scene =>
        {
            var bike = scene.CreateObject("Moto");
            rider = scene.CreateObject("Piloto");
            for (int i = 0; i < 5; i++)
            {
                f[i] = scene.CreateObject("Figura" + i);
                f[i].SetActive(false);
            }
            figs = bike.AddComponent(new TrickFigures { rider = rider, figures = f, showTime = 1f });
        });
        _t.Step(1);
        // Trick 3 picks figures[3], hides the rider and keeps the other four figures off. With
        // showTime at 1 s, the 1.1 s run below is just long enough to see the rider return.
        figs!.OnManobras(3);
        Assert.True(f[3].ActiveSelf);
        Assert.False(rider!.ActiveSelf);
        Assert.All(f.Where((_, i) => i != 3), o => Assert.False(o.ActiveSelf));
        _t.Run(1.1f);
        Assert.False(f[3].ActiveSelf);
        Assert.True(rider.ActiveSelf);
        // Only indexes 0 to 4 exist, so 9 must be ignored without an exception and without hiding
        // the rider.
        figs.OnManobras(9);
        Assert.True(rider.ActiveSelf, "an unknown trick changes nothing");
    }

    // ---- speedometer and standing sound ----

    [Theory]
    [InlineData(15f, "54")]
    [InlineData(0f, "0")]
    [InlineData(10f, "36")]
    [InlineData(27.5f, "99")]
    public void The_speedometer_shows_whole_km_h(float speed, string text) => Assert.Equal(text, VelocimetroDigital.Kmh(speed));

    /// <summary>
    /// Halves go to the even side: 2.5 gives 2 and 3.5 gives 4, 10.5 gives 10 and 11.5 gives 12.
    /// Rounding halves upward would break the first and third case.
    /// </summary>
    [Theory]
    [InlineData(2, "2")]
    [InlineData(3, "4")]
    [InlineData(10, "10")]
    [InlineData(11, "12")]
    public void The_speedometer_rounds_halves_to_the_even_neighbour(int whole, string text)
    {
        // A speed whose km/h is exactly whole + 0.5 in the arithmetic the speedometer uses.
        float v = (whole + 0.5f) / 3.6f;
        // Dividing by 3.6 and multiplying back may miss the half by a rounding error, so
        // neighbouring floats are tried: up to 64 above the start, then 128 downward, which
        // reaches 64 below it.
        for (int i = 0; i < 64 && v * 3.6f != whole + 0.5f; i++) v = MathF.BitIncrement(v);
        for (int i = 0; i < 128 && v * 3.6f != whole + 0.5f; i++) v = MathF.BitDecrement(v);
        // Guards the search itself: if no float hits the half exactly, the test stops here and
        // does not go on to judge the rounding with a wrong input.
        Assert.Equal(whole + 0.5f, v * 3.6f);
        Assert.Equal(text, VelocimetroDigital.Kmh(v));
    }

    [Fact]
    public void The_speedometer_writes_its_3D_text_every_frame()
    {
        Text3D? text = null;
        Rigidbody? rb = null;
        _t.Load(scene =>
        {
            var go = scene.CreateObject("Moto");
            // Without gravity the velocity set below stays purely forward, so 15 m/s x 3.6 gives
            // exactly 54.
            rb = go.AddComponent(new Rigidbody { UseGravity = false });
            text = scene.CreateObject("Velocimetro").AddComponent(new Text3D());
            go.AddComponent(new VelocimetroDigital { textoVelocidade = text, rb = rb });
        });
        _t.Step(1);
        rb!.Velocity = new Vector3(0f, 0f, 15f);
        _t.Step(1);
        Assert.Equal("54", text!.Text);
    }

    /// <summary>
    /// A body at rest starts the sound, movement stops it and a new rest starts it again. The
    /// source begins at volume 1 and must be at 0.5 once the component has played it.
    /// </summary>
    [Fact]
    public void The_standing_sound_plays_once_per_stop()
    {
        AudioSource? source = null;
        Rigidbody? rb = null;
        somsoud? s = null;
        _t.Load(scene =>
        {
            var go = scene.CreateObject("Moto");
            rb = go.AddComponent(new Rigidbody { UseGravity = false });
            source = go.AddComponent(new AudioSource { Clip = Clip(), Loop = true, Volume = 1f });
            s = go.AddComponent(new somsoud { objectAudioSource = source, objectRigidbody = rb });
        });
        _t.Step(1);
        Assert.True(source!.IsPlaying);
        Assert.True(s!.isObjectStopped);
        Assert.Equal(0.5f, source.Volume);
        // A looping source reports IsPlaying even if it is restarted every frame, so the playback
        // version is compared to show that three more steps at rest do not start it anew.
        int version = source.PlaybackVersion;
        _t.Step(3);
        Assert.Equal(version, source.PlaybackVersion);
        rb!.Velocity = new Vector3(0f, 0f, 3f);
        _t.Step(1);
        Assert.False(source.IsPlaying);
        Assert.False(s.isObjectStopped);
        rb.Velocity = Vector3.Zero;
        _t.Step(1);
        Assert.True(source.IsPlaying);
    }

    // ---- scraping ----

    [Fact]
    public void Sparks_and_the_scraping_sound_come_only_from_the_ground()
    {
        TriggerRaspar? tr = null;
        ParticleSystem? sparks = null;
        AudioSource? sound = null;
        Collider? ground = null, wall = null;
        _t.Load(scene =>
        {
            var g = scene.CreateObject("Chao");
            // The tag is what separates this collider from the wall, which is left without one;
            // both are otherwise plain boxes.
            g.Tag = "Ground";
            ground = g.AddComponent(new BoxCollider());
            wall = scene.CreateObject("Muro").AddComponent(new BoxCollider());
            var zone = scene.CreateObject("Raspar");
            sparks = zone.AddComponent(new ParticleSystem());
            sound = zone.AddComponent(new AudioSource { Clip = Clip(), Loop = true });
            tr = zone.AddComponent(new TriggerRaspar { efeito = sparks, audioSource = sound });
        });
        _t.Step(1);
        tr!.Enter(wall!);
        tr.Stay(wall!);
        Assert.False(sound!.IsPlaying);
        Assert.False(sparks!.IsPlaying);
        // Entering the ground starts only the sound. The sparks wait for Stay, so a change that
        // merges the two steps would fail the next checks.
        tr.Enter(ground!);
        Assert.True(sound.IsPlaying);
        Assert.False(sparks.IsPlaying);
        tr.Stay(ground!);
        Assert.True(sparks.IsPlaying);
        _t.Step(1);
        Assert.Equal(1, _t.LogCount("Rapando"));
        Assert.True(sparks.ParticleCount > 0, "a playing spark system emits");
        // Leaving the wall while still on the ground must not end the scraping; only the ground's
        // own exit stops sparks and sound.
        tr.Exit(wall!);
        Assert.True(sparks.IsPlaying);
        tr.Exit(ground!);
        Assert.False(sparks.IsPlaying);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void The_particle_system_emits_ages_and_lets_its_particles_finish()
    {
        ParticleSystem? p = null;
        _t.Load(scene => p = scene.CreateObject("Faiscas").AddComponent(new ParticleSystem { RateOverTime = 50f, StartLifetime = 0.2f, MaxParticles = 8 }));
        p!.Play();
        _t.Run(0.1f);
        // 50 particles a second for 0.1 s make 5, with one either way allowed for how emission
        // falls on the steps.
        Assert.InRange(p.ParticleCount, 4, 6);
        _t.Run(0.3f);
        // With a life of 0.2 s, 50 a second would level off at 10, so MaxParticles is what holds
        // the count at 8.
        Assert.Equal(8, p.ParticleCount);
        p.Stop();
        // Stop ends the emission but leaves living particles alone; 0.25 s is longer than their
        // 0.2 s life, so all have gone by then.
        _t.Run(0.25f);
        Assert.Equal(0, p.ParticleCount);
        // Emit works on a stopped system and adds its particles at once, without a step.
        p.Emit(3);
        Assert.Equal(3, p.ParticleCount);
        foreach (var q in p.Particles) Assert.True(q.Life > 0f && q.Size > 0f);
    }

    // ---- backpack ----

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void The_saved_backpack_choice_shows_or_hides_it(int saved, bool sceneShows, bool shown)
    {
        // Saved before the scene loads, so the component finds the value when it starts. 1 shows
        // the bag and 0 hides it, while 2 leaves it as the scene has it, which is why that value
        // is tried with both starting states.
        _t.Engine.Prefs.SetInt("mochila", saved);
        GameObject? bag = null;
        _t.Load(scene =>
        {
            bag = scene.CreateObject("Mochila");
            bag.SetActive(sceneShows);
            scene.CreateObject("Piloto").AddComponent(new tiraabag { mochilaplay = bag });
        });
        _t.Step(2);
        Assert.Equal(shown, bag!.ActiveSelf);
    }

    [Fact]
    public void The_backpack_buttons_save_the_choice()
    {
        tiraabag? t = null;
        GameObject? bag = null;
        _t.Load(scene =>
        {
            bag = scene.CreateObject("Mochila");
            t = scene.CreateObject("Piloto").AddComponent(new tiraabag { mochilaplay = bag });
        });
        _t.Step(1);
        // Nothing has been saved in this case's engine, and the choice then reads as 0.
        Assert.Equal(0, t!.mochila);
        t.ativamo();
        Assert.Equal(1, _t.Engine.Prefs.GetInt("mochila"));
        _t.Step(1);
        Assert.True(bag!.ActiveSelf);
        t.desativamo();
        // The fallback of 5 tells a stored 0 from a missing entry: had desativamo only removed the
        // key or saved nothing, the result would not be 0.
        Assert.Equal(0, _t.Engine.Prefs.GetInt("mochila", 5));
        // The buttons are checked for the saved value at once, but for the bag only after a step.
        _t.Step(1);
        Assert.False(bag.ActiveSelf);
    }
}
