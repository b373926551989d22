/*
 * Checks how a component's coroutines and delayed calls run against the engine's game time. Setup
 * gives an engine with one Host, whose routines write to Log what ran and at which time; the tests
 * step the engine by frames of known length and compare that log or the count of calls. Most
 * expectations come from counting frames: a wait ends in the first frame whose game time reaches
 * it.
 */
using System.Collections;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Tests.Core;

public class SequenceTests
{
    private sealed class Host : Behaviour
    {
        public List<string> Log = [];
        public bool Flag;
        public int Calls;

        public IEnumerator Waits(string id, float seconds, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Log.Add($"{id}{i}@{Engine.Time.GameTime:0.00}");
                yield return new WaitForSeconds(seconds);
            }
            Log.Add($"{id}-end@{Engine.Time.GameTime:0.00}");
        }

        public IEnumerator UntilFlag()
        {
            Log.Add("waiting");
            yield return new WaitUntil(() => Flag);
            Log.Add("flag");
        }

        public IEnumerator Nested()
        {
            Log.Add("outer");
            yield return Inner();
            Log.Add("outer-after");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            Log.Add("inner-after");
        }

        /// <summary>
        /// Private on purpose of the test that calls it: it is reached only through its name, by
        /// Invoke and InvokeRepeating.
        /// </summary>
        private void Ping()
        {
            Calls++;
            Log.Add($"ping@{Engine.Time.GameTime:0.00}");
        }
    }

    /// <summary>
    /// The caller owns the engine and must dispose it, which the tests do with a using on the
    /// returned value.
    /// </summary>
    private static (HeadlessEngine, Host) Setup()
    {
        var t = new HeadlessEngine();
        Host h = null!;
        t.Load(s => h = s.CreateObject("host").AddComponent<Host>());
        return (t, h);
    }

    [Fact]
    public void Starting_a_sequence_runs_its_first_step_at_once_and_waits_use_game_time()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.StartCoroutine(h.Waits("a", 0.1f, 2));
        Assert.Equal(["a0@0.00"], h.Log);
        // Four frames of 0.02 s make 0.08 s, short of the 0.1 s wait; the fifth reaches it.
        t.Step(4, 0.02f);
        Assert.Equal(["a0@0.00"], h.Log);
        t.Step(1, 0.02f);
        Assert.Equal(["a0@0.00", "a1@0.10"], h.Log);
        t.Step(5, 0.02f);
        Assert.Equal("a-end@0.20", h.Log[^1]);
    }

    [Fact]
    public void Sequences_run_side_by_side_and_none_cancels_another()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.StartCoroutine(h.Waits("a", 0.1f, 3));
        h.StartCoroutine(h.Waits("b", 0.04f, 3));
        // Twenty frames cover 0.4 s, enough for both: a wakes at 0.10, 0.20 and 0.30, b at 0.04,
        // 0.08 and 0.12, and the shared log interleaves them by time.
        t.Step(20, 0.02f);
        Assert.Equal(
            ["a0@0.00", "b0@0.00", "b1@0.04", "b2@0.08", "a1@0.10", "b-end@0.12", "a2@0.20", "a-end@0.30"],
            h.Log);
    }

    [Fact]
    public void Time_scale_slows_game_time_waits()
    {
        var (t, h) = Setup();
        using var _ = t;
        t.Engine.Time.TimeScale = 0.5f;
        h.StartCoroutine(h.Waits("a", 0.1f, 1));
        // At half scale a frame of 0.02 s adds 0.01 s of game time, so nine frames give 0.09 s and
        // the tenth completes the wait.
        t.Step(9, 0.02f);
        Assert.Single(h.Log);
        t.Step(1, 0.02f);
        Assert.Equal(2, h.Log.Count);
    }

    [Fact]
    public void A_wait_until_resumes_in_the_first_frame_the_condition_holds()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.StartCoroutine(h.UntilFlag());
        t.Step(3);
        Assert.Equal(["waiting"], h.Log);
        h.Flag = true;
        t.Step();
        Assert.Equal(["waiting", "flag"], h.Log);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_goes_on()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.StartCoroutine(h.Nested());
        // Both entries are there before any frame: starting the outer routine also runs the inner
        // one up to its first yield.
        Assert.Equal(["outer", "inner"], h.Log);
        t.Step();
        Assert.Equal(["outer", "inner", "inner-after", "outer-after"], h.Log);
    }

    [Fact]
    public void Hiding_the_object_stops_its_sequences_but_disabling_the_component_does_not()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.StartCoroutine(h.Waits("a", 0.02f, 100));
        h.Enabled = false;
        t.Step(2);
        // One entry from the start and one from each of the two frames, so the routine kept
        // running while the component was disabled.
        Assert.Equal(3, h.Log.Count);
        h.Enabled = true;
        h.GameObject.SetActive(false);
        t.Step(5);
        Assert.Equal(3, h.Log.Count);
        // Showing the object again must not revive the stopped routine, so the count stays at
        // three.
        h.GameObject.SetActive(true);
        t.Step(5);
        Assert.Equal(3, h.Log.Count);
    }

    [Fact]
    public void StopAllCoroutines_stops_only_that_component()
    {
        using var t = new HeadlessEngine();
        Host a = null!, b = null!;
        t.Load(s =>
        {
            a = s.CreateObject("a").AddComponent<Host>();
            b = s.CreateObject("b").AddComponent<Host>();
        });
        a.StartCoroutine(a.Waits("a", 0.02f, 10));
        b.StartCoroutine(b.Waits("b", 0.02f, 10));
        a.StopAllCoroutines();
        t.Step(3);
        // The one entry was written by StartCoroutine itself, before the stop; b has its first
        // entry plus one for each of three frames.
        Assert.Single(a.Log);
        Assert.Equal(4, b.Log.Count);
    }

    [Fact]
    public void A_delayed_call_by_name_fires_once_after_its_delay_even_when_private()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.Invoke("Ping", 0.1f);
        t.Step(4);
        Assert.Equal(0, h.Calls);
        t.Step(1);
        Assert.Equal(1, h.Calls);
        t.Step(10);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void A_repeating_call_fires_on_its_rate_until_cancelled()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.InvokeRepeating("Ping", 0.04f, 0.04f);
        t.Step(10);
        // Ten frames make 0.2 s, with calls at 0.04, 0.08, 0.12, 0.16 and 0.20.
        Assert.Equal(5, h.Calls);
        h.CancelInvoke("Ping");
        t.Step(10);
        Assert.Equal(5, h.Calls);
    }

    [Fact]
    public void A_delayed_call_to_a_missing_method_is_logged_not_thrown()
    {
        var (t, h) = Setup();
        using var _ = t;
        h.Invoke("Nope", 0f);
        // No frame has been stepped, so the missing name is reported by the Invoke call itself.
        Assert.Contains(t.Engine.Log.Tail, l => l.Contains("Nope"));
    }
}
