/*
 * Checks the police from dispatch through chase and arrest to the fine, on a small scene with one
 * straight road. Chase.Build sets that scene up and hands back its parts, and it has to be called
 * from the scene's load callback, which supplies the scene. Atrair shows the units at the entry
 * point and takes the fine, OffCanvas tells whether the bike is in the alert zone, and Policia
 * chases, hides itself after a time and brings up the arrest screen. Most tests set the two
 * ToDentro flags by hand; the last one lets colliders set them. A step is 0.02 s, so times are
 * checked as step counts on either side of the expected moment.
 */
using System.Numerics;
using DuasRodas.Game.world;
using DuasRodas.Platform.Navigation;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.World;

public class PoliceTests
{
    /// <summary>
    /// The entry point differs from where Build leaves the unit, 20 m back at x = −20, so a unit
    /// found here has been moved here.
    /// </summary>
    private static readonly Vector3 Entrada = new(0f, 0f, 0f);

    /// <summary>A straight road 400 m long, a bike on it, the entry point, one police unit and the arrest screen.</summary>
    private sealed class Chase
    {
        public GameObject Bike = null!;
        public GameObject Spawn = null!;
        public GameObject Unit = null!;
        public GameObject Preso = null!;
        public GameObject Alerta = null!;
        public Policia Policia = null!;
        public Atrair Atrair = null!;
        public OffCanvas Zona = null!;
        public NavMeshAgent Agent = null!;

        /// <summary>
        /// Builds everything active except the arrest screen, so a test that needs a hidden unit
        /// has to hide it itself. With withMesh false the agent has no road to stand on.
        /// </summary>
        public static Chase Build(Scene s, Vector3 bikeAt, bool withMesh = true)
        {
            var c = new Chase();
            if (withMesh)
            {
                var mesh = new NavMesh();
                // The road runs along x from −50 to 400, which takes in the unit's start, the
                // entry point and the places on the road where the tests put the bike.
                int a = mesh.AddNode(new Vector3(-50f, 0f, 0f)), b = mesh.AddNode(new Vector3(400f, 0f, 0f));
                mesh.AddEdge(a, b, 5f);
                s.CreateObject("Ruas").AddComponent(new NavMeshSurface { Mesh = mesh });
            }
            c.Bike = s.CreateObject("Moto");
            c.Bike.Tag = "Motos";
            c.Bike.Transform.Position = bikeAt;
            c.Spawn = s.CreateObject("SpawnPM");
            c.Spawn.Tag = "SpawnPM";
            c.Spawn.Transform.Position = Entrada;
            c.Alerta = s.CreateObject("Alerta");
            c.Alerta.Tag = "PM";
            c.Preso = s.CreateObject("Preso");
            c.Preso.SetActive(false);
            c.Unit = s.CreateObject("Viatura");
            c.Unit.Transform.Position = new Vector3(-20f, 0f, 0f);
            var rodaD = s.CreateObject("RodaD", c.Unit.Transform);
            var rodaT = s.CreateObject("RodaT", c.Unit.Transform);
            c.Agent = c.Unit.AddComponent(new NavMeshAgent { Speed = 15f, Acceleration = 10f });
            // The unit is its own pm object, so hiding it also stops its own steps. The arrest
            // screen given here is the same object that Atrair gets below.
            c.Policia = c.Unit.AddComponent(new Policia { pm = c.Unit, RodaD = rodaD, RodaT = rodaT, Preso = c.Preso, navMesh = c.Agent });
            var dispatcher = s.CreateObject("Atrair");
            c.Atrair = dispatcher.AddComponent(new Atrair { CANVA = [c.Unit], TelaPreso = c.Preso });
            // The zone has no collider here, so its flag stays as a test sets it.
            c.Zona = s.CreateObject("ZonaAlerta").AddComponent(new OffCanvas());
            return c;
        }
    }

    [Fact]
    public void Dispatch_shows_every_unit_at_the_entry_point_and_leaves_its_rotation()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        c.Unit.SetActive(false);
        c.Unit.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var second = t.Engine.ActiveScene.CreateObject("Viatura2");
        second.SetActive(false);
        c.Atrair.CANVA = [c.Unit, second];
        // The entry point is looked up while the engine steps, so one step has to pass before the
        // dispatch can use it.
        t.Step();
        c.Atrair.ATIVAPM();
        Assert.True(c.Unit.ActiveSelf && second.ActiveSelf, "both units are shown");
        Assert.Equal(Entrada, c.Unit.Transform.Position);
        Assert.Equal(Entrada, second.Transform.Position);
        // The rotation of one radian set above must survive, as the dispatch moves a unit without
        // turning it.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f), c.Unit.Transform.Rotation);
    }

    [Fact]
    public void The_entry_point_is_looked_up_every_frame_and_only_while_shown()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        t.Step();
        Assert.Same(c.Spawn, c.Atrair.PontoEntradaSaidaPM);
        c.Spawn.SetActive(false);
        t.Step();
        Assert.Null(c.Atrair.PontoEntradaSaidaPM);
        c.Unit.Transform.Position = new Vector3(50f, 0f, 0f);
        // With no entry point the unit is left where it stands; x = 50 was chosen to differ from
        // both the entry point and its first place.
        c.Atrair.ATIVAPM();
        Assert.Equal(new Vector3(50f, 0f, 0f), c.Unit.Transform.Position);
    }

    [Fact]
    public void While_the_bike_waits_in_the_alert_zone_the_units_stay_at_the_entry_point_and_chase_once_it_leaves()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(200f, 0f, 0f)));
        // The alert is hidden first, so finding it shown later proves that the waiting bike
        // brought it up.
        c.Alerta.SetActive(false);
        // This flag means that the bike is in the alert zone; the flag of the same name on Policia
        // means that the unit touches the bike.
        c.Zona.ToDentro = true;
        for (int i = 0; i < 100; i++)
        {
            t.Step();
            // Checked in each frame, because the unit has a bike to chase and a single frame of
            // driving would already move it.
            Assert.True(Vector3.Distance(c.Unit.Transform.Position, Entrada) < 1e-4f, $"frame {i}: the unit is at {c.Unit.Transform.Position}");
        }
        Assert.True(c.Alerta.ActiveSelf, "the alert (\"PM\") is shown while the bike is inside");
        c.Zona.ToDentro = false;
        // In 3 s a unit that gains 10 m/s² up to 15 m/s covers 11.25 m in the first 1.5 s and 22.5
        // m in the rest, about 34 m, so 30 m shows it driving at full speed.
        t.Step(150);
        Assert.True(c.Unit.Transform.Position.X > 30f, $"after leaving, the unit chases: {c.Unit.Transform.Position}");
        t.StepUntil(() => Vector3.Distance(c.Unit.Transform.Position, c.Bike.Transform.Position) < 0.5f, "the unit reaches the bike", 2000);
    }

    [Fact]
    public void The_chase_follows_the_bike_as_it_moves()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(100f, 0f, 0f)));
        t.Step(100);
        // The bike moves after two seconds of chase, so a unit that kept its first goal would stop
        // at x = 100 and the wait would run out.
        c.Bike.Transform.Position = new Vector3(350f, 0f, 2f);
        t.StepUntil(() => Vector3.Distance(c.Unit.Transform.Position, c.Bike.Transform.Position) < 0.5f, "the unit reaches the moved bike", 3000);
    }

    [Fact]
    public void The_unit_hides_59_99_seconds_after_it_starts_with_at_most_one_pending_hide()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        int most = 0;
        // 2995 steps are 59.90 s; the five steps after the loop bring it to 60.00 s, past the hide
        // at 59.99 s.
        for (int i = 0; i < 2995; i++)
        {
            t.Step();
            // Keeps the highest number seen, so a pile of pending hides would show even if it had
            // cleared by the end.
            most = Math.Max(most, t.Engine.Sequences.RunningCount);
        }
        Assert.True(c.Unit.ActiveSelf, "still shown at 59.9 s");
        Assert.True(most <= 1, $"{most} sequences ran at once; one pending hide is enough");
        t.Step(5);
        Assert.False(c.Unit.ActiveSelf, "hidden at 60 s");
    }

    [Fact]
    public void A_unit_that_is_not_the_pm_object_keeps_hiding_it_at_every_step_after_the_first_hide()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        GameObject sirene = null!;
        t.Load(s =>
        {
            c = Chase.Build(s, new Vector3(300f, 0f, 0f));
            sirene = s.CreateObject("Sirene", c.Unit.Transform);
            // The pm object is now a child of the unit. Hiding it leaves the unit active, so the
            // unit's steps go on after the first hide.
            c.Policia.pm = sirene;
        });
        t.Run(60.1f);
        Assert.False(sirene.ActiveSelf, "hidden after 59.99 s");
        for (int i = 0; i < 10; i++)
        {
            // Showing it again is undone within one step, ten times in a row, so no new wait of
            // 59.99 s begins.
            sirene.SetActive(true);
            t.Step();
            Assert.False(sirene.ActiveSelf, $"shown again at {60.1f + i * 0.02f:0.00} s, hidden by the next frame");
        }
        Assert.True(t.Engine.Sequences.RunningCount <= 1, $"{t.Engine.Sequences.RunningCount} sequences");
    }

    [Fact]
    public void A_unit_shown_again_after_its_hide_hides_59_99_seconds_later()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        t.Run(60.1f);
        Assert.False(c.Unit.ActiveSelf);
        c.Atrair.ATIVAPM();
        // The two waits end 59.8 s and 60.1 s after the new dispatch, on either side of 59.99 s,
        // which shows that the time counts from the dispatch and not from the load.
        t.Run(59.8f);
        Assert.True(c.Unit.ActiveSelf, "shown for 59.8 s after the new dispatch");
        t.Run(0.3f);
        Assert.False(c.Unit.ActiveSelf, "hidden again 59.99 s after the new dispatch");
    }

    [Fact]
    public void A_touch_of_one_frame_brings_the_arrest_screen_2_99_seconds_later_and_again_every_2_99_seconds()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        // The flag is up for a single step, and that is enough to start the arrest.
        c.Policia.ToDentro = true;
        t.Step();
        c.Policia.ToDentro = false;
        Assert.Equal(1, t.Count("Perdeu"));
        t.Run(2.9f);
        Assert.False(c.Preso.ActiveSelf, "not yet at 2.9 s");
        // Seven more steps bring the time from 2.92 s to 3.06 s, past the 2.99 s.
        t.Run(0.14f);
        Assert.True(c.Preso.ActiveSelf, "the arrest screen comes up at 2.99 s, though the bike escaped");
        c.Preso.SetActive(false);
        // The same two waits are repeated: 5.96 s is just before the second period ends and 6.10 s
        // just after it.
        t.Run(2.9f);
        Assert.False(c.Preso.ActiveSelf, "closed, until the next period");
        t.Run(0.14f);
        Assert.True(c.Preso.ActiveSelf, "closing without paying does not help");
    }

    [Fact]
    public void A_long_touch_logs_every_frame_but_keeps_one_arrest_sequence()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        c.Policia.ToDentro = true;
        int most = 0;
        for (int i = 0; i < 500; i++)
        {
            t.Step();
            most = Math.Max(most, t.Engine.Sequences.RunningCount);
        }
        // 500 steps are 10 s of touching, with one log line for each step, while the number of
        // sequences must not grow with them.
        Assert.Equal(500, t.Count("Perdeu"));
        Assert.True(most <= 2, $"{most} sequences at once: the hide and one arrest sequence");
        Assert.True(c.Preso.ActiveSelf);
    }

    [Fact]
    public void The_fine_is_taken_even_below_zero_and_the_scene_of_build_index_1_is_loaded_again()
    {
        var scenes = new SceneList();
        Chase c = null!;
        int builds = 0;
        // The menu is added first and takes build index 0, which gives the map index 1, the scene
        // the fine loads.
        scenes.Add("MENU GAMER", _ => { });
        scenes.Add("MAPAOOOO", s =>
        {
            builds++;
            c = Chase.Build(s, new Vector3(300f, 0f, 0f));
        });
        using var t = new WorldTestEngine(scenes);
        t.Engine.Prefs.SetInt("money", 100);
        t.Engine.LoadSceneNow(1);
        // The new scene has the same build index as the old one, so the reload shows only in the
        // different scene object and the second build.
        var before = t.Engine.ActiveScene;
        t.Step();
        c.Atrair.foipego();
        t.Step();
        // 100 − 300 = −200: the balance is not stopped at zero.
        Assert.Equal(-200, t.Engine.Prefs.GetInt("money"));
        Assert.Contains("comprou-300", t.Lines);
        Assert.Equal(1, t.Engine.ActiveScene.BuildIndex);
        Assert.NotSame(before, t.Engine.ActiveScene);
        Assert.Equal(2, builds);
    }

    [Theory]
    [InlineData(false, 0, 100)] // the map left while free: nothing is taken
    [InlineData(true, 0, -200)] // back to the menu under arrest: the fine, as if paid
    [InlineData(true, 2, -200)] // the button and its key in one frame, then the map again: the fine once
    public void The_fine_is_taken_once_whether_paid_or_the_map_is_left_under_arrest(bool arrested, int presses, int money)
    {
        var scenes = new SceneList();
        Chase c = null!;
        scenes.Add("MENU GAMER", _ => { });
        scenes.Add("MAPAOOOO", s => c = Chase.Build(s, new Vector3(300f, 0f, 0f)));
        using var t = new WorldTestEngine(scenes);
        t.Engine.Prefs.SetInt("money", 100);
        t.Engine.LoadSceneNow(1);
        t.Step();
        // The shown arrest screen is what makes the player count as arrested here; no unit has to
        // touch the bike.
        c.Preso.SetActive(arrested);
        t.Step();
        // The calls follow one another with no step between them, as two presses in one frame
        // would.
        for (int i = 0; i < presses; i++)
            c.Atrair.foipego();
        // Without a press the map is left for the menu, which under arrest must cost the same as
        // paying.
        if (presses == 0)
            t.Engine.LoadScene("MENU GAMER");
        // Two steps let the scene change take place and the new scene run, so a fine taken a
        // second time would show in the balance.
        t.Step();
        t.Step();
        Assert.Equal(presses == 0 ? 0 : 1, t.Engine.ActiveScene.BuildIndex);
        Assert.Equal(money, t.Engine.Prefs.GetInt("money"));
    }

    [Fact]
    public void A_unit_off_the_mesh_logs_every_step_and_stays_while_its_wheels_spin()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        t.Load(s => c = Chase.Build(s, new Vector3(300f, 0f, 0f), withMesh: false));
        var start = c.Unit.Transform.Position;
        t.Step(10);
        // One line for each of the ten steps: the failure is logged again each time and does not
        // stop the unit's other work.
        Assert.Equal(10, t.Count("NavMeshAgent is not on a NavMesh"));
        Assert.Equal(start, c.Unit.Transform.Position);
        var rodaD = c.Unit.Transform.Find("RodaD")!;
        var rodaT = c.Unit.Transform.Find("RodaT")!;
        // The wheels turn although the unit stands still. After ten steps they must be at 150
        // degrees, as a turn of 15 degrees a step gives.
        Assert.True(MathF.Abs(TurnAboutX(rodaD) - 150f) < 0.01f, $"front wheel at {rodaD.LocalEulerAngles}");
        Assert.True(MathF.Abs(TurnAboutX(rodaT) - 150f) < 0.01f, $"rear wheel at {rodaT.LocalEulerAngles}");
    }

    // The angle turned about the wheel's own X axis, 0..360, whichever way the Euler read-back folds it.
    private static float TurnAboutX(Transform wheel)
    {
        var q = wheel.LocalRotation;
        // For a turn about X alone the quaternion holds the sine and cosine of half the angle. At
        // 150 degrees X is 0.966 and W is 0.259, Atan2 gives 75 degrees, and doubling gives 150.
        float angle = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        // The same turn may come with both signs reversed: Atan2 then gives −105 degrees, doubled
        // −210, and adding 360 brings it back to 150.
        return (angle % 360f + 360f) % 360f;
    }

    [Fact]
    public void Riding_through_the_alert_zone_calls_the_units_which_chase_touch_and_arrest()
    {
        using var t = new WorldTestEngine();
        Chase c = null!;
        GameObject bike = null!;
        t.Load(s =>
        {
            c = Chase.Build(s, new Vector3(300f, 0f, 0f));
            // The unit's trigger volume moves with its kinematic body.
            c.Unit.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            // The box is a trigger, so it reports the touch without pushing the bike away.
            c.Unit.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.6f, 4.5f), Center = new Vector3(0f, 0.8f, 0f), IsTrigger = true });
            c.Unit.SetActive(false);
            // The zone reaches from x = 110 to 130, well away from the bike's start at x = 200.
            c.Zona.GameObject.Transform.Position = new Vector3(120f, 1f, 0f);
            c.Zona.GameObject.AddComponent(new BoxCollider { Size = new Vector3(20f, 2f, 12f), IsTrigger = true });
            // The bike is the object tagged "Motos", with a solid body.
            bike = c.Bike;
            // Half the bike's height of 1.2 m puts the bottom of its box on the road.
            bike.Transform.Position = new Vector3(200f, 0.6f, 0f);
            bike.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            bike.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.2f, 2f) });
        });
        t.Step(5);
        Assert.False(c.Unit.ActiveSelf, "no police before the alarm");
        // The bike is placed straight inside the zone, and the steps after that let the physics
        // report the contact.
        bike.Transform.Position = new Vector3(120f, 0.6f, 0f);
        t.Step(5);
        Assert.True(c.Zona.ToDentro, "the bike is in the alert zone");
        Assert.True(c.Unit.ActiveSelf, "the alarm brings the unit");
        Assert.True(Vector3.Distance(c.Unit.Transform.Position, Entrada) < 1e-3f, "held at the entry point");
        bike.Transform.Position = new Vector3(200f, 0.6f, 0f);
        t.Step(2);
        Assert.False(c.Zona.ToDentro, "the bike left");
        t.StepUntil(() => c.Policia.ToDentro, "the unit touches the bike", 2000);
        // The bike is taken 40 m off the road at once, so the arrest that follows cannot come from
        // a lasting touch.
        bike.Transform.Position = new Vector3(350f, 0.6f, 40f);
        t.Run(2.9f);
        Assert.False(c.Preso.ActiveSelf);
        // 2.9 s and 0.2 s make 3.1 s, past the 2.99 s that a touch takes to bring the screen.
        t.Run(0.2f);
        Assert.True(c.Preso.ActiveSelf, "arrested 2.99 s after the touch, though the bike rode off");
    }
}
