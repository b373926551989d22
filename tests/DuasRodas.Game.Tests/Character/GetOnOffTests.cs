/*
 * Plays the switch between walking and riding in the full character scene: what is shown, what is
 * logged, where the rider ends up and which camera and player the markers use. A Rig builds the
 * scene and steps one frame; tests then call EntrarnoCarro and SairdoCarro on subirmotoca
 * directly, or reach them through movement and keys. The switch works on shared scene state,
 * namely the active flags of cameras, canvases and figures, and onBike on the bike's scriptqueda.
 * A delayed start-up step clears onBike at 3 s, so tests that check that flag must mind the time
 * already stepped.
 */
using System.Numerics;
using DuasRodas.Game.bike;
using DuasRodas.Game.character;
using DuasRodas.Game.content.Character;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.Tests.Character;

public class GetOnOffTests
{
    private sealed class Rig : IDisposable
    {
        public CharacterTestEngine T = new();
        public CharacterSceneParts P = null!;

        /// <summary>
        /// The callback runs after the scene is built but before its first frame, so a test can
        /// spoil the starting state. The single step that follows lets the start-up and the first
        /// late step put it right.
        /// </summary>
        public Rig(Action<CharacterSceneParts>? before = null)
        {
            T.Load(s =>
            {
                P = CharacterScene.Build(s, 0);
                before?.Invoke(P);
            });
            T.Step();
        }

        public subirmotoca GetOnOff => P.Rider.GetOnOff;
        public scriptqueda Crash => P.Bike.GetComponent<scriptqueda>()!;

        /// <summary>Walks forward (W) until the get-on button shows, then stops.</summary>
        public void WalkIntoTheZone()
        {
            T.Input.Press(Key.W);
            // The limit of 400 frames is 8 s of game time at the default 0.02 s; the test fails if
            // the button has not appeared by then.
            T.StepUntil(() => P.OnFootControls.GetOnButton.ActiveSelf, "the get-on button shows", 400);
            T.Input.Release(Key.W);
            // Another 0.6 s with the key up, so the rider is no longer being driven forward when
            // the test goes on.
            T.Step(30);
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_scene_starts_on_foot_even_with_the_riding_camera_and_controls_shown()
    {
        // Both riding objects are switched on beforehand; otherwise finding them hidden would not
        // show that the start-up hides them.
        using var rig = new Rig(p =>
        {
            p.RidingCamera.SetActive(true);
            p.RidingControls.Canvas.GameObject.SetActive(true);
        });
        Assert.False(rig.P.RidingCamera.ActiveSelf, "the riding camera is hidden in the first late step");
        Assert.False(rig.P.RidingControls.Canvas.GameObject.ActiveSelf, "the riding controls are hidden");
        Assert.False(rig.P.SeatedRider.ActiveSelf, "the seated figure is hidden");
        Assert.True(rig.P.Rider.Rider.ActiveSelf && rig.P.Rider.Camera.ActiveSelf && rig.P.OnFootControls.Canvas.GameObject.ActiveSelf);
        Assert.False(rig.P.OnFootControls.GetOnButton.ActiveSelf, "no get-on button away from the bike");
        Assert.True(rig.GetOnOff.start);
    }

    [Fact]
    public void The_offline_start_up_looks_the_scene_up()
    {
        // Nothing assigns these references in the test, so they can only come from the lookup made
        // at start-up.
        using var rig = new Rig();
        Assert.Same(rig.Crash, rig.GetOnOff.MotoStatusst);
        Assert.Same(rig.P.EntryZone, rig.GetOnOff.PontoEntradaSaida);
        Assert.Same(rig.P.Rider.Rider, rig.GetOnOff.Player);
        Assert.Same(rig.P.SeatedRider, rig.GetOnOff.PlayerDentrodoCarro);
        Assert.Same(rig.P.Bike, rig.GetOnOff.carro);
    }

    [Fact]
    public void Three_seconds_after_start_the_bike_puts_its_stand_down()
    {
        using var rig = new Rig();
        // Set by hand so that the delayed clearing is visible. With the Rig's own frame, the two
        // checks fall at about 2.82 s and 3.22 s.
        rig.Crash.onBike = true;
        rig.T.StepSeconds(2.8f);
        Assert.True(rig.Crash.onBike);
        rig.T.StepSeconds(0.4f);
        Assert.False(rig.Crash.onBike, "CarregaScript clears onBike at 3 s");
    }

    [Fact]
    public void Getting_on_before_the_late_set_up_keeps_the_stand_up()
    {
        using var rig = new Rig();
        rig.T.StepSeconds(1f);
        rig.GetOnOff.EntrarnoCarro();
        // This carries the time to about 3.5 s, past the moment at which the stand would go down
        // for a bike without a rider.
        rig.T.StepSeconds(2.5f);
        Assert.True(rig.Crash.onBike, "the stand stays up under a rider who got on in the first 3 s");
        Assert.False(rig.P.Rider.Rider.ActiveSelf);
    }

    [Fact]
    public void Walking_into_the_entry_zone_shows_the_get_on_button_and_walking_out_hides_it()
    {
        using var rig = new Rig();
        rig.WalkIntoTheZone();
        Assert.True(rig.GetOnOff.ColidiuComPorta);
        // The start-up lookup had already filled carro, so the telling check is the null after
        // walking out: leaving the zone clears the reference.
        Assert.Same(rig.P.Bike, rig.GetOnOff.carro);

        rig.T.Input.Press(Key.S);
        rig.T.StepUntil(() => !rig.P.OnFootControls.GetOnButton.ActiveSelf, "the get-on button hides", 400);
        rig.T.Input.Release(Key.S);
        Assert.False(rig.GetOnOff.ColidiuComPorta);
        Assert.Null(rig.GetOnOff.carro);
    }

    [Fact]
    public void Getting_on_switches_cameras_controls_and_figures()
    {
        using var rig = new Rig();
        rig.WalkIntoTheZone();
        // Waits out the delayed clearing at 3 s, so that onBike is false here and its later change
        // can only come from getting on.
        rig.T.StepSeconds(3.1f);
        Assert.False(rig.Crash.onBike);

        rig.GetOnOff.EntrarnoCarro();
        Assert.True(rig.Crash.onBike, "the bike lifts its stand");
        Assert.False(rig.P.Rider.Camera.ActiveSelf);
        Assert.False(rig.P.OnFootControls.Canvas.GameObject.ActiveSelf);
        Assert.True(rig.P.RidingCamera.ActiveSelf);
        Assert.True(rig.P.RidingControls.Canvas.GameObject.ActiveSelf);
        Assert.False(rig.P.Rider.Rider.ActiveSelf, "the on-foot rider is hidden");
        Assert.True(rig.P.SeatedRider.ActiveSelf, "the seated figure is shown");
        // One line for one switch; a second would mean that the switch ran twice.
        Assert.Equal(1, rig.T.Count("entrou"));
        Assert.Equal("riding", State(rig.T.Engine));
    }

    [Fact]
    public void The_log_lines_fall_between_the_steps_in_their_order()
    {
        using var rig = new Rig();
        var seen = new Dictionary<string, string>();
        // The handler runs while the line is being written, in the middle of the switch, so it
        // captures which steps are already done. Checking after the call would show only the end
        // state and hide the order.
        rig.T.Engine.Log.LineWritten += (_, line) =>
        {
            if (line is not ("entrou" or "saiu")) return;
            var p = rig.P;
            // Seven fixed slots, each holding a name when its object is active or its flag is set
            // and a dash when not, so one string compares the whole state.
            seen[line] = string.Join(" ",
                p.Rider.Camera.ActiveSelf ? "camPe" : "-",
                p.OnFootControls.Canvas.GameObject.ActiveSelf ? "canvasPe" : "-",
                p.RidingCamera.ActiveSelf ? "camMoto" : "-",
                p.RidingControls.Canvas.GameObject.ActiveSelf ? "canvasMoto" : "-",
                p.Rider.Rider.ActiveSelf ? "player" : "-",
                p.SeatedRider.ActiveSelf ? "sentado" : "-",
                rig.Crash.onBike ? "onBike" : "-");
        };
        // Called without walking into the zone: the references found at start-up are enough for
        // the switch.
        rig.GetOnOff.EntrarnoCarro();
        rig.GetOnOff.SairdoCarro();
        // Getting on: stand up, on-foot camera and controls off, riding camera on, then the line, then the riding controls.
        Assert.Equal("- - camMoto - player - onBike", seen["entrou"]);
        // Getting off: stand down, riding controls off, rider placed and shown, cameras swapped, then the line, then
        // the seated figure off and the on-foot controls on.
        Assert.Equal("camPe - - - player sentado -", seen["saiu"]);
    }

    [Fact]
    public void Getting_off_puts_the_rider_at_the_exit_point_and_brings_everything_back()
    {
        using var rig = new Rig();
        rig.WalkIntoTheZone();
        // Taken before getting on, to show that getting off changes the rider's position but keeps
        // the old rotation.
        var rotation = rig.P.Rider.Rider.Transform.Rotation;
        rig.GetOnOff.EntrarnoCarro();
        rig.T.Step(50);
        // Both components are switched off by hand, so finding them enabled afterwards proves that
        // getting off enables them.
        rig.P.Rider.Manager.Enabled = false;
        rig.P.Rider.Rider.GetComponent<WalkBehaviourMobile>()!.Enabled = false;

        // The bike has moved a little: the exit point is wherever its zone is now.
        rig.P.Bike.Transform.Position += new Vector3(3f, 0f, 0f);
        // Read after the bike has been moved, because the zone moves with it and a position taken
        // earlier would be 3 m off.
        var exit = rig.P.EntryZone.Transform.Position;
        // Goes through the component on the riding canvas, which covers the path from the riding
        // controls to the switch.
        rig.P.RidingControls.Canvas.GameObject.GetComponent<descermoto>()!.sair();

        // No frame runs between the switch and this reading, so walking or falling cannot have
        // shifted the rider from the exit point.
        var at = rig.P.Rider.Rider.Transform.Position;
        Assert.True(Vector3.Distance(exit, at) < 1e-4f, $"at the exit point {exit}, not {at}");
        Assert.Equal(rotation, rig.P.Rider.Rider.Transform.Rotation);
        // The rider must not stay attached to the bike, or it would be carried along when the bike
        // moves.
        Assert.Null(rig.P.Rider.Rider.Transform.Parent);
        Assert.True(rig.P.Rider.Manager.Enabled && rig.P.Rider.Rider.GetComponent<WalkBehaviourMobile>()!.Enabled,
            "the manager and the walking behaviour are enabled again");
        Assert.True(rig.P.Rider.Rider.ActiveSelf && rig.P.Rider.Camera.ActiveSelf && rig.P.OnFootControls.Canvas.GameObject.ActiveSelf);
        Assert.False(rig.P.RidingCamera.ActiveSelf);
        Assert.False(rig.P.RidingControls.Canvas.GameObject.ActiveSelf);
        Assert.False(rig.P.SeatedRider.ActiveSelf);
        Assert.False(rig.Crash.onBike);
        Assert.Equal(1, rig.T.Count("saiu"));
        Assert.Equal("onFoot", State(rig.T.Engine));
    }

    [Fact]
    public void The_get_on_and_get_off_buttons_do_the_switch_from_their_keys()
    {
        using var rig = new Rig();
        rig.WalkIntoTheZone();
        // The key is down for one frame and up in the next, which makes a single tap.
        rig.T.Input.Press(Key.E);
        rig.T.Step();
        rig.T.Input.Release(Key.E);
        rig.T.Step();
        Assert.Equal("riding", State(rig.T.Engine));
        rig.T.Step(30);
        // The get-off button shows while the bike is nearly still.
        rig.T.StepUntil(() => rig.P.RidingControls.GetOffButton.ActiveInHierarchy, "the get-off button shows", 200);
        rig.T.Input.Press(Key.F);
        rig.T.Step();
        rig.T.Input.Release(Key.F);
        rig.T.Step();
        Assert.Equal("onFoot", State(rig.T.Engine));
        // The exit point lies in the entry zone, so the rider who has just got off is offered the
        // bike again.
        Assert.True(rig.P.OnFootControls.GetOnButton.ActiveSelf, "the rider stands in the zone again");
    }

    [Fact]
    public void The_markers_follow_the_camera_and_player_in_use()
    {
        using var rig = new Rig();
        // Two frames are stepped after each switch so that the references are looked up again
        // before they are read.
        rig.T.Step(2);
        Assert.Same(rig.P.Rider.Camera.GetComponent<Camera>(), rig.P.Markers.ReferenceCamera);
        Assert.Same(rig.P.Rider.Rider.Transform, rig.P.Markers.ReferencePlayer);
        // On foot the riding camera is hidden and its reference is empty; it is filled on getting
        // on and emptied again on getting off.
        Assert.Null(rig.P.HudReferences.motoCamera);

        rig.GetOnOff.EntrarnoCarro();
        rig.T.Step(2);
        Assert.Same(rig.P.RidingCamera, rig.P.HudReferences.motoCamera);
        Assert.Same(rig.P.RidingCamera.GetComponent<Camera>(), rig.P.Markers.ReferenceCamera);
        Assert.Same(rig.P.Bike.Transform, rig.P.Markers.ReferencePlayer);

        rig.GetOnOff.SairdoCarro();
        rig.T.Step(2);
        Assert.Null(rig.P.HudReferences.motoCamera);
        Assert.Same(rig.P.Rider.Rider.Transform, rig.P.Markers.ReferencePlayer);
    }

    [Fact]
    public void While_connected_the_references_are_never_looked_up()
    {
        // The Rig is not used because its constructor loads the scene at once, while the room
        // client has to be registered before that.
        using var t = new CharacterTestEngine();
        using var client = new TestRoomClient(new TestRoomService());
        client.Connect();
        client.Poll();
        // Guards the set-up: without a connection the lookups would run and the nulls below would
        // mean something else.
        Assert.True(client.IsConnected, "the test client connects");
        t.Engine.Services.Register<IRoomClient>(client);
        CharacterSceneParts p = null!;
        t.Load(s => p = CharacterScene.Build(s, 0));
        // Five frames are more than the two in which the offline scene fills these references, so
        // the nulls are not just a matter of timing.
        t.Step(5);
        Assert.Null(p.HudReferences.motoCamera);
        Assert.Null(p.HudReferences.CamPerson);
        Assert.Null(p.HudReferences.Persong);
        Assert.Null(p.Markers.ReferenceCamera);
    }

    /// <summary>
    /// The report comes back as a plain object, so its state is read by reflection. A report
    /// without that property makes the test fail with an exception.
    /// </summary>
    private static string State(Engine engine)
    {
        var report = CharacterReport.Player(engine);
        return (string)report.GetType().GetProperty("state")!.GetValue(report)!;
    }
}
