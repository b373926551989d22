/*
 * Pins the order in which the engine loop calls component callbacks, coroutines and hooks, and
 * when activation, removal and failures take effect. Each test fills a HeadlessEngine scene
 * through Load, drives it with Step or Engine.Frame and compares the result with expected values.
 * The nested Behaviour classes are probes that append to a list or count their own calls; a list
 * shared by several of them shows the order across components.
 */
using System.Collections;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Log must be set in the object initializer, before AddComponent: on a live scene Awake and
    /// OnEnable run inside that call and would otherwise write to the default list.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Log = [];
        public string Id = "";

        protected internal override void Awake() => Log.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");
        protected internal override void Start() => Log.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Log.Add($"{Id}.FixedUpdate");
        protected internal override void Update() => Log.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Run logs before it yields, so its first entry appears during Start and each later frame adds
    /// one.
    /// </summary>
    private sealed class SequenceRecorder : Behaviour
    {
        public List<string> Log = [];

        protected internal override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                Log.Add("Sequence");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Load returns with Awake, OnEnable, Start and the coroutine's first step done. A frame of
    /// 0.04 s then holds two fixed steps of 0.02 s, hence the two FixedUpdate entries. The
    /// coroutine resumes between Update and LateUpdate.
    /// </summary>
    [Fact]
    public void A_frame_runs_its_steps_in_the_agreed_order()
    {
        using var t = new HeadlessEngine();
        var log = new List<string>();
        Recorder r = null!;
        t.Load(s =>
        {
            var go = s.CreateObject("a");
            r = go.AddComponent(new Recorder { Id = "a", Log = log });
            go.AddComponent(new SequenceRecorder { Log = log });
        });
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "Sequence"], log);
        log.Clear();

        t.Engine.AddInterfaceHook(() => log.Add("Interface"));
        t.Engine.AddServiceHook(() => log.Add("Service"));
        t.Engine.Frame(0.04f);

        Assert.Equal(
            ["a.FixedUpdate", "a.FixedUpdate", "Interface", "a.Update", "Sequence", "a.LateUpdate", "Service"],
            log);
    }

    /// <summary>
    /// On a running scene AddComponent calls Awake and OnEnable at once and leaves Start for the
    /// next frame.
    /// </summary>
    [Fact]
    public void Start_runs_once_before_the_first_update_of_a_component_added_later()
    {
        using var t = new HeadlessEngine();
        var log = new List<string>();
        var scene = t.Load(_ => { });
        t.Step();
        var go = scene.CreateObject("late");
        go.AddComponent(new Recorder { Id = "b", Log = log });
        Assert.Equal(["b.Awake", "b.OnEnable"], log);
        t.Step(3, 0.01f);
        Assert.Equal(1, log.Count(l => l == "b.Start"));
        Assert.True(log.IndexOf("b.Start") < log.IndexOf("b.Update"));
    }

    /// <summary>
    /// Time left over carries to the next frame: 0.01 s gives no fixed step, and a second 0.01 s
    /// completes one of 0.02 s. The 5 s stall would need 250 steps but gets 5.
    /// </summary>
    [Fact]
    public void Physics_steps_follow_accumulated_time_and_are_capped()
    {
        using var t = new HeadlessEngine();
        var log = new List<string>();
        t.Load(s => s.CreateObject("a").AddComponent(new Recorder { Id = "a", Log = log }));

        int Fixed() => log.Count(l => l == "a.FixedUpdate");
        t.Step(1, 0.01f);
        Assert.Equal(0, Fixed());
        t.Step(1, 0.01f);
        Assert.Equal(1, Fixed());
        log.Clear();
        // A long stall runs only as many steps as a frame may take.
        t.Step(1, 5f);
        Assert.Equal(5, Fixed());
    }

    /// <summary>
    /// A 0.05 s frame fits two fixed steps with 0.01 s left over. DeltaTime must be back at the
    /// full 0.05 by the time Update runs.
    /// </summary>
    [Fact]
    public void Inside_a_physics_step_the_frame_time_is_the_fixed_step()
    {
        using var t = new HeadlessEngine();
        var seen = new List<float>();
        t.Load(s => s.CreateObject("a").AddComponent(new TimeProbe { Seen = seen }));
        t.Step(1, 0.05f);
        Assert.Equal([0.02f, 0.02f, 0.05f], seen);
    }

    private sealed class TimeProbe : Behaviour
    {
        public List<float> Seen = [];

        protected internal override void FixedUpdate() => Seen.Add(Engine.Time.DeltaTime);
        protected internal override void Update() => Seen.Add(Engine.Time.DeltaTime);
    }

    /// <summary>
    /// The parent is switched while the recorder sits on the child. The child's ActiveSelf stays
    /// true and its ActiveInHierarchy turns false, so showing the parent brings it back. OnEnable
    /// then runs again, but Awake and Start do not.
    /// </summary>
    [Fact]
    public void Hiding_an_object_stops_its_components_and_those_below_and_showing_resumes_them()
    {
        using var t = new HeadlessEngine();
        var log = new List<string>();
        GameObject parent = null!;
        t.Load(s =>
        {
            parent = s.CreateObject("parent");
            var child = s.CreateObject("child", parent.Transform);
            child.AddComponent(new Recorder { Id = "c", Log = log });
        });
        t.Step();
        log.Clear();

        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], log);
        Assert.False(parent.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        Assert.True(parent.Transform.GetChild(0).GameObject.ActiveSelf);
        t.Step(3);
        Assert.Equal(["c.OnDisable"], log);

        parent.SetActive(true);
        t.Step();
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate"], log);
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public int Total;

        protected internal override void Update()
        {
            Updates++;
            Total += 2;
        }
    }

    /// <summary>
    /// Three updates, three frames disabled and one more update give Updates 4 and Total 8. A
    /// component reset on enabling would read 1 and 2.
    /// </summary>
    [Fact]
    public void A_disabled_component_keeps_its_state_and_resumes_where_it_was()
    {
        using var t = new HeadlessEngine();
        Counter c = null!;
        t.Load(s => c = s.CreateObject("a").AddComponent<Counter>());
        t.Step(3);
        c.Enabled = false;
        t.Step(3);
        Assert.Equal(3, c.Updates);
        c.Enabled = true;
        t.Step();
        Assert.Equal((4, 8), (c.Updates, c.Total));
    }

    /// <summary>
    /// During Load, waking waits until the callback has finished, so SetActive(false) after
    /// AddComponent still prevents it. Showing the object later runs the full first-time sequence,
    /// with Start ahead of the first FixedUpdate.
    /// </summary>
    [Fact]
    public void An_object_inactive_at_load_wakes_only_when_first_shown()
    {
        using var t = new HeadlessEngine();
        var log = new List<string>();
        GameObject go = null!;
        t.Load(s =>
        {
            go = s.CreateObject("sleeper");
            go.AddComponent(new Recorder { Id = "s", Log = log });
            go.SetActive(false);
        });
        t.Step(2);
        Assert.Empty(log);
        go.SetActive(true);
        t.Step();
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.FixedUpdate", "s.Update", "s.LateUpdate"], log);
    }

    /// <summary>
    /// Destroy takes effect after LateUpdate: until then the objects can still be found, and the
    /// leaf gets one last round of updates before OnDisable and OnDestroy.
    /// </summary>
    [Fact]
    public void Removal_happens_at_the_end_of_the_frame_children_included()
    {
        using var t = new HeadlessEngine();
        var log = new List<string>();
        GameObject root = null!;
        var scene = t.Load(s =>
        {
            root = s.CreateObject("root");
            s.CreateObject("leaf", root.Transform).AddComponent(new Recorder { Id = "l", Log = log });
        });
        t.Step();
        log.Clear();
        t.Engine.Destroy(root);
        Assert.False(root.IsDestroyed);
        Assert.NotNull(scene.Find("leaf"));
        t.Step();
        Assert.True(root.IsDestroyed);
        Assert.Null(scene.Find("leaf"));
        Assert.Equal(["l.FixedUpdate", "l.Update", "l.LateUpdate", "l.OnDisable", "l.OnDestroy"], log);
    }

    /// <summary>
    /// The throwing component is created first, to show that its exception does not cost the
    /// counter its updates. Two exceptions in two frames also show that a failing component is not
    /// switched off.
    /// </summary>
    [Fact]
    public void An_exception_in_a_component_is_logged_and_the_frame_goes_on()
    {
        using var t = new HeadlessEngine();
        Counter after = null!;
        t.Load(s =>
        {
            s.CreateObject("bad").AddComponent<Thrower>();
            after = s.CreateObject("good").AddComponent<Counter>();
        });
        t.Step(2);
        Assert.Equal(2, after.Updates);
        Assert.Equal(2, t.Engine.Log.ExceptionCount);
    }

    /// <summary>
    /// The hook named removed is added first but runs last because of its order of 5, so Remover
    /// acts before its turn. Remover is taken out by hand before the second frame, or it would log
    /// and add later again.
    /// </summary>
    [Fact]
    public void Hooks_added_or_removed_while_their_step_runs_change_from_the_next_frame_on()
    {
        using var t = new HeadlessEngine();
        t.Load(_ => { });
        var log = new List<string>();
        Action? once = null, later = null, removed = null;
        once = () =>
        {
            log.Add("once");
            t.Engine.RemoveInterfaceHook(once!);
        };
        later = () => log.Add("later");
        removed = () => log.Add("removed");
        void Remover()
        {
            log.Add("remover");
            t.Engine.RemoveInterfaceHook(removed!);
            t.Engine.AddInterfaceHook(later!, order: -1);
        }
        t.Engine.AddInterfaceHook(removed, order: 5);
        t.Engine.AddInterfaceHook(Remover);
        t.Engine.AddInterfaceHook(once);

        t.Step();
        // The hook taken out during the step still runs in it; the one added waits for the next frame.
        Assert.Equal(["remover", "once", "removed"], log);
        log.Clear();
        t.Engine.RemoveInterfaceHook(Remover);
        t.Step();
        Assert.Equal(["later"], log);
    }

    /// <summary>
    /// Stops reads Victim only after its first yield, so the test may assign Victim after starting
    /// Stops, but must do so before the next frame.
    /// </summary>
    private sealed class Stopper : Behaviour
    {
        public List<string> Log = [];
        public Sequence? Victim;

        public IEnumerator Stops()
        {
            yield return null;
            Log.Add("stopper");
            StopCoroutine(Victim);
            StartCoroutine(Fresh());
        }

        public IEnumerator Victimised()
        {
            while (true)
            {
                yield return null;
                Log.Add("victim");
            }
        }

        private IEnumerator Fresh()
        {
            Log.Add("fresh");
            yield return null;
            Log.Add("fresh-after");
        }
    }

    /// <summary>
    /// Stops is started first and so resumes first: it logs, stops the victim before its turn and
    /// starts Fresh, which runs up to its yield at once. One frame later Fresh has run out too, so
    /// no coroutine may still count as running.
    /// </summary>
    [Fact]
    public void A_sequence_stopped_or_started_by_another_mid_frame_stops_at_once_and_starts_with_its_first_step()
    {
        using var t = new HeadlessEngine();
        Stopper s = null!;
        t.Load(scene => s = scene.CreateObject("s").AddComponent<Stopper>());
        s.StartCoroutine(s.Stops());
        s.Victim = s.StartCoroutine(s.Victimised());
        t.Step();
        // The victim comes after the stopper in this frame's walk and must not run; the fresh one ran its first step.
        Assert.Equal(["stopper", "fresh"], s.Log);
        Assert.True(s.Victim.IsDone);
        t.Step();
        Assert.Equal(["stopper", "fresh", "fresh-after"], s.Log);
        Assert.Equal(0, t.Engine.Sequences.RunningCount);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
