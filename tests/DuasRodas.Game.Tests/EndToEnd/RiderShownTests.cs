/*
 * Checks that the walker, the seated rider, the trick figures and the camera views agree after
 * getting on, getting off, tricks and crashes. GetOn opens the map, mounts the bike and hands back
 * a Ride holding the objects to watch. Each test then interrupts something midway and lets enough
 * time pass for its delayed ending to run, since that ending could bring a rider back.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.Tests.World;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.Tests.EndToEnd;

/// <summary>One rider at a time in the map: on the bike or on foot, whatever the tricks and crashes did meanwhile.</summary>
public class RiderShownTests
{
    /// <summary>
    /// Holds the objects themselves, so they can still be checked once inactive. It owns the
    /// engine: disposing the ride disposes that too.
    /// </summary>
    private sealed record Ride(WorldTestEngine T, GameObject Bike, GameObject Seated, GameObject Walker, subirmotoca GetOnOff) : IDisposable
    {
        public void Dispose() => T.Dispose();
    }

    private static Ride GetOn()
    {
        var t = WorldTestEngine.InGame();
        t.Step(2);
        var scene = t.Engine.ActiveScene;
        var getOnOff = scene.FindFirst<subirmotoca>()!;
        // The component that gets on and off sits on the walking rider, so its object is the
        // walker.
        var walker = getOnOff.GameObject;
        getOnOff.EntrarnoCarro();
        t.Run(1f);
        var bike = scene.FindWithTag("Motos")!;
        return new Ride(t, bike, bike.GetComponent<TrickFigures>()!.rider!, walker, getOnOff);
    }

    /// <summary>
    /// Needs all three to hold: the walker active, the seated rider off and every trick figure off.
    /// The text in when names the moment in the failure message.
    /// </summary>
    private static void AssertOnFootOnly(Ride r, string when)
    {
        Assert.True(r.Walker.ActiveSelf, $"{when}: the rider should be on foot");
        Assert.False(r.Seated.ActiveSelf, $"{when}: the parked bike should carry no rider");
        Assert.All(r.Bike.GetComponent<TrickFigures>()!.figures, f => Assert.False(f!.ActiveSelf, $"{when}: trick figure {f.Name} shows"));
    }

    [Fact]
    public void Getting_off_during_a_trick_leaves_no_rider_on_the_bike()
    {
        using var r = GetOn();
        r.Bike.GetComponent<TrickFigures>()!.OnManobras(1);
        // Five frames in, the trick is still under way when the rider gets off; the 4 s after that
        // let it finish.
        r.T.Step(5);
        r.GetOnOff.SairdoCarro();
        r.T.Run(4f);
        AssertOnFootOnly(r, "after the trick");
    }

    [Fact]
    public void Getting_off_while_thrown_off_leaves_no_rider_on_the_bike_once_the_crash_is_over()
    {
        using var r = GetOn();
        var crash = r.Bike.GetComponent<scriptqueda>()!;
        // The impact is 5 above the bike's own threshold, so it throws the rider even if the
        // threshold is tuned.
        crash.Impact(new Vector3(0f, 0f, crash.impactThreshold + 5f));
        r.T.Run(1f);
        Assert.True(crash.dislodged);
        r.GetOnOff.SairdoCarro();
        // Long enough for the crash's own reset to run after the rider has left; the next check
        // proves that it did.
        r.T.Run(13f);
        Assert.False(crash.dislodged);
        AssertOnFootOnly(r, "after the crash's reset");
        Assert.Equal(0, r.T.Engine.Log.ExceptionCount);
    }

    [Fact]
    public void The_camera_button_switches_to_the_helmet_view_and_back_and_the_view_goes_with_the_rider()
    {
        using var r = GetOn();
        var toggler = r.Bike.GetComponent<character.CameraToggler>()!;
        var helmet = toggler.Cameras[1];
        var chase = r.T.Engine.ActiveScene.FindWithTag("CameraCarro")!.GetComponent<Platform.Rendering.Camera>()!;
        Assert.False(helmet.ActiveInHierarchy, "the chase camera first");

        void TapCamera()
        {
            r.T.Step();
            var control = r.T.Engine.EventSystem.FindControl("toggleCam");
            Assert.True(control is not null, "no camera button on the riding screen");
            r.T.Input.FingerDown(0, r.T.Engine.EventSystem.TouchPointOf(control));
            r.T.Step();
            r.T.Input.FingerUp(0);
            r.T.Step();
        }

        TapCamera();
        Assert.True(helmet.ActiveInHierarchy, "the helmet view after a tap");
        // A camera of greater depth is drawn later, so the helmet view covers the chase camera
        // even while both are on.
        Assert.True(helmet.GetComponent<Platform.Rendering.Camera>()!.Depth > chase.Depth, "the helmet view is drawn over the chase camera");
        TapCamera();
        Assert.False(helmet.ActiveInHierarchy, "back to the chase camera");
        // The third tap turns the helmet view on again, so getting off has something to switch
        // off.
        TapCamera();
        r.GetOnOff.SairdoCarro();
        r.T.Step(2);
        Assert.False(helmet.ActiveInHierarchy, "getting off leaves no helmet view over the on-foot camera");
    }

    [Fact]
    public void The_falling_screen_has_a_control_that_closes_it_and_the_crash_panel_closes_it_too()
    {
        using var r = GetOn();
        var falling = r.Bike.GetComponentInChildren<darl>(includeInactive: true)!.canvas_caindo!;
        var crash = r.Bike.GetComponent<scriptqueda>()!;
        // Both ways of closing use the same ride, so each pass must end with the rider back on the
        // bike before the next impact.
        foreach (var close in new[] { "FecharQueda", "FecharPainel" })
        {
            crash.Impact(new Vector3(0f, 0f, crash.impactThreshold + 5f));
            r.T.Step();
            // Switched on directly, so the check does not depend on when the crash shows this
            // screen.
            falling.SetActive(true);
            // FecharPainel belongs to the crash panel, which appears only after the reset;
            // FecharQueda can be tapped at once.
            if (close == "FecharPainel") r.T.StepUntil(() => crash.Painelquedas!.ActiveSelf, "the crash panel after the reset", 400);
            r.T.Step();
            var control = r.T.Engine.EventSystem.FindControl(close);
            Assert.True(control is not null, $"no control {close} on screen");
            r.T.Input.FingerDown(0, r.T.Engine.EventSystem.TouchPointOf(control));
            r.T.Step();
            r.T.Input.FingerUp(0);
            r.T.Step();
            Assert.False(falling.ActiveSelf, $"{close} should close the falling screen");
            r.T.StepUntil(() => !crash.dislodged, "the rider back on the bike", 400);
            r.T.Run(1f);
        }
    }
}
