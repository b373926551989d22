/*
 * Drives the press-and-hold colour change of colooo on two renderers, stepping a headless engine
 * by hand and reading the colour back from their materials. Every test builds a Rig, calls
 * OnPointerDown or OnPointerUp directly, and then steps game time past or just short of a limit.
 * The delay before the reddening and the isTransitioning flag carry over from one press to the
 * next, so the order of calls within a test matters.
 */
using DuasRodas.Game.character;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Character;

public class ColoooTests
{
    private sealed class Rig : IDisposable
    {
        public CharacterTestEngine T = new();
        public colooo Control = null!;
        public MeshRenderer[] Rends = [];
        public Material White = new(name: "white") { Color = Color.White };
        public Material Red = new(name: "red") { Color = Color.Red };

        public Rig()
        {
            // The materials and renderers are handed over in the initializer, so they are set
            // before the component joins the scene.
            T.Load(s =>
            {
                Rends = [s.CreateObject("a").AddComponent<MeshRenderer>(), s.CreateObject("b").AddComponent<MeshRenderer>()];
                Control = s.CreateObject("button").AddComponent(new colooo { whiteMaterial = White, redMaterial = Red, rends = Rends });
            });
        }

        /// <summary>How red the first renderer is: 0 white, 1 red (green falls as red rises).</summary>
        public float Redness => 1f - Rends[0].SharedMaterial!.Color.G;

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Each_renderer_starts_with_its_own_copy_of_the_white_material()
    {
        using var rig = new Rig();
        // Separate instances keep a colour change on one renderer out of the other and out of the
        // shared white material.
        Assert.All(rig.Rends, r => Assert.NotSame(rig.White, r.SharedMaterial));
        Assert.NotSame(rig.Rends[0].SharedMaterial, rig.Rends[1].SharedMaterial);
        Assert.Equal(Color.White, rig.Rends[0].SharedMaterial!.Color);
    }

    [Fact]
    public void The_first_press_waits_six_seconds_then_turns_red_over_the_transition_time()
    {
        using var rig = new Rig();
        rig.Control.OnPointerDown();
        Assert.True(rig.Control.isTransitioning, "the transition counts as started at the press");
        rig.T.StepSeconds(5.9f);
        Assert.Equal(0f, rig.Redness);
        // This reaches 7.85 s, which is 1.85 s into a 3.5 s transition: 1.85 / 3.5 is about 0.53.
        rig.T.StepSeconds(0.2f + 1.75f);
        Assert.InRange(rig.Redness, 0.45f, 0.6f);
        rig.T.StepSeconds(2f);
        Assert.InRange(rig.Redness, 0.97f, 1f);
        Assert.Equal(rig.Rends[0].SharedMaterial!.Color, rig.Rends[1].SharedMaterial!.Color);
        // Only the renderers' copies turned red; the material they were made from keeps its
        // colour.
        Assert.Equal(Color.White, rig.White.Color);
        Assert.True(rig.Control.isTransitioning, "the flag stays set until the release");
    }

    [Fact]
    public void Releasing_during_the_wait_fades_from_white_and_ends_with_the_white_material()
    {
        using var rig = new Rig();
        rig.Control.OnPointerDown();
        rig.T.StepSeconds(2f);
        rig.Control.OnPointerUp();
        // Five seconds outlast the 3.5 s fade back and would also show a reddening that the
        // release had failed to cancel.
        rig.T.StepSeconds(5f);
        Assert.Equal(0f, rig.Redness);
        Assert.False(rig.Control.isTransitioning, "the fade back clears the flag at its end");
        Assert.NotSame(rig.White, rig.Rends[0].SharedMaterial);
        Assert.Equal("white (Instance)", rig.Rends[0].SharedMaterial!.Name);
    }

    [Fact]
    public void A_fade_back_eases_from_the_red_reached()
    {
        using var rig = new Rig();
        rig.Control.OnPointerDown();
        // The 6 s delay plus the whole 3.5 s transition, so the fade starts from nearly full red.
        rig.T.StepSeconds(6f + 3.5f);
        float reached = rig.Redness;
        rig.Control.OnPointerUp();
        Assert.Equal(reached, rig.Redness);     // the first step mixes with weight 0
        // At 0.02 s a frame this is ten steps, and the product of (1 - k/175) for k from 0 to 9 is
        // about 0.77.
        rig.T.StepSeconds(0.2f);
        // Ten frames of weights 0, 1/175, ... 9/175 applied one after another keep about three quarters.
        Assert.InRange(rig.Redness, 0.7f * reached, 0.8f * reached);
        rig.T.StepSeconds(3.5f);
        Assert.Equal(0f, rig.Redness);
    }

    [Fact]
    public void Presses_while_transitioning_start_nothing_but_lengthen_later_delays()
    {
        using var rig = new Rig();
        rig.Control.OnPointerDown();            // delay 6
        rig.T.StepSeconds(1f);
        rig.Control.OnPointerUp();              // fade back: 3.5 s, the flag stays set meanwhile
        rig.T.StepSeconds(1f);
        rig.Control.OnPointerDown();            // during the fade: starts nothing, delay now 7
        Assert.Equal(7f, rig.Control.transitionStartTime);
        // Four seconds have passed since the release, so the 3.5 s fade has ended and the next
        // press can start a transition.
        rig.T.StepSeconds(3f);
        Assert.False(rig.Control.isTransitioning);

        rig.Control.OnPointerDown();            // delay 8
        Assert.Equal(8f, rig.Control.transitionStartTime);
        rig.T.StepSeconds(7.9f);
        Assert.Equal(0f, rig.Redness);
        rig.T.StepSeconds(0.5f);
        Assert.True(rig.Redness > 0f, "the third press's transition begins after 8 s");
    }

    [Fact]
    public void SetTransitionStartTime_sets_the_base_delay()
    {
        using var rig = new Rig();
        // The press adds 1 s to the base before waiting, so the checks at 1.9 s and 2.4 s lie on
        // either side of a 2 s delay.
        rig.Control.SetTransitionStartTime(1f);
        rig.Control.OnPointerDown();
        rig.T.StepSeconds(1.9f);
        Assert.Equal(0f, rig.Redness);
        rig.T.StepSeconds(0.5f);
        Assert.True(rig.Redness > 0f, "a base of 1 s gives a first delay of 2 s");
    }
}
