/*
 * Checks how keys, touch buttons and a joystick become the steering, lean and acceleration axes of
 * davidamotofisi, and how graubotao handles wheelies. Tests set input on a BikeTestEngine or on
 * button components, step the engine and read the axes. Touch input is applied in physics steps
 * and the keyboard once a frame, so the frame time given to Step decides how often each one acts,
 * and the order of the two decides the final value. A step without a time lasts 0.02 s, one
 * physics step.
 */
using DuasRodas.Game.bike;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.Tests.Bike;

public sealed class InputTests : IDisposable
{
    private readonly BikeTestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Stands in for the on-screen joystick: a test sets the two axes directly, and they hold until
    /// it changes them.
    /// </summary>
    private sealed class Stick : IJoystickAxes
    {
        public float Horizontal { get; set; }

        public float Vertical { get; set; }
    }

    /// <summary>
    /// Builds a bike without touch axes, which leaves it listening to the keyboard. The first step
    /// runs before any key is pressed, so a test's own steps start from a bike that is already set
    /// up.
    /// </summary>
    private TestRig KeyboardRig()
    {
        TestRig? rig = null;
        _t.Load(scene => rig = TestRig.Build(scene, height: 0.8f, touchAxes: false));
        _t.Step(1);
        return rig!;
    }

    /// <summary>
    /// The rows include both limits: 0.9 + 2 × 0.1 would be 1.1 and stops at 1, and 0.3 - 4 × 0.1
    /// would be -0.1 and stops at 0, so the axis does not swing past its rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 1f, 0.2f)]
    [InlineData(0.9f, 0.1f, 1f, 1f)]
    [InlineData(0.5f, 0.1f, -1f, 0.3f)]
    [InlineData(0.3f, 0.05f, 0f, 0.1f)]
    [InlineData(0.3f, 0.1f, 0f, 0f)]
    [InlineData(-0.3f, 0.05f, 0f, -0.1f)]
    public void The_smoothing_moves_towards_the_input_and_falls_back_by_gravity(float axis, float dt, float input, float expected)
    {
        // Sensitivity 2, gravity 4; reversing goes through 0 at the same rate, with no snap.
        Assert.Equal(expected, davidamotofisi.SmoothAxis(input, axis, 2f, 4f, dt, false), 4);
        // With the last argument true the smoothing is bypassed and the input comes straight back,
        // whatever the axis held.
        Assert.Equal(input, davidamotofisi.SmoothAxis(input, axis, 2f, 4f, dt, true));
    }

    [Fact]
    public void The_keyboard_eases_the_steering_each_frame_by_the_real_frame_time()
    {
        var rig = KeyboardRig();
        _t.Input.Press(Key.D);
        _t.Step(1, 0.1f);
        Assert.Equal(0.2f, rig.Moto.customSteerAxis, 3);
        Assert.Equal(0.2f, rig.Moto.customLeanAxis, 3);
        _t.Step(1, 0.1f);
        Assert.Equal(0.4f, rig.Moto.customSteerAxis, 3);
        _t.Input.Release(Key.D);
        _t.Input.Press(Key.A);
        _t.Step(1, 0.1f);
        // Pressing the other way takes off the same 2 × 0.1 that a press adds: 0.4 becomes 0.2,
        // with no jump to 0.
        Assert.Equal(0.2f, rig.Moto.customSteerAxis, 3);
        _t.Input.Release(Key.A);
        _t.Step(1, 0.1f);
        // Gravity would take off 0.4 and only 0.2 is left, so the axis lands on exactly 0; hence
        // no tolerance.
        Assert.Equal(0f, rig.Moto.customSteerAxis);
    }

    [Fact]
    public void The_keyboard_gives_the_raw_acceleration_and_shift_asks_for_a_wheelie()
    {
        var rig = KeyboardRig();
        _t.Input.Press(Key.W);
        _t.Input.Press(Key.LeftShift);
        _t.Step(1, 0.1f);
        Assert.Equal(1f, rig.Moto.rawCustomAccelerationAxis);
        // The smoothed acceleration rises by 1 a second, half the rate of the steering, while the
        // raw one is at its full value at once.
        Assert.Equal(0.1f, rig.Moto.customAccelerationAxis, 3);
        Assert.True(rig.Moto.wheelieInput);
        _t.Input.Release(Key.W);
        _t.Input.Press(Key.S);
        _t.Input.Release(Key.LeftShift);
        _t.Step(1, 0.1f);
        Assert.Equal(-1f, rig.Moto.rawCustomAccelerationAxis);
        Assert.False(rig.Moto.wheelieInput);
    }

    [Fact]
    public void A_bike_with_touch_controls_even_switched_off_ignores_the_keyboard()
    {
        TestRig? rig = null;
        _t.Load(scene => rig = TestRig.Build(scene, height: 0.8f, touchAxes: true));
        _t.Step(1);
        // Set by hand so that both effects of the keyboard would show: the held key would raise
        // the value, and the gravity of an idle one would lower it.
        rig!.Moto.customSteerAxis = 0.5f;
        _t.Input.Press(Key.D);
        _t.Step(3, 0.1f);
        Assert.Equal(0.5f, rig.Moto.customSteerAxis);
    }

    // ---- touch buttons ----

    private (TestRig Rig, ficaoscontroll Touch, MobileButtonHandler[] Buttons) TouchRig(int mode, IJoystickAxes? stick = null)
    {
        // The button array keeps a fixed order that the tests index into: forward, backward, left,
        // right, wheelie. Mode 1 selects the arrows and mode 0 the joystick.
        TestRig? rig = null;
        ficaoscontroll? touch = null;
        var buttons = new MobileButtonHandler[5];
        GameObject? arrows = null, analog = null;
        _t.Load(scene =>
        {
            rig = TestRig.Build(scene, height: 0.8f, touchAxes: false);
            // A button reports its direction while pressed, so backward and left carry -1 and a
            // pair can simply be added up.
            int[] dirs = [1, -1, -1, 1, 1];
            for (int i = 0; i < 5; i++) buttons[i] = scene.CreateObject("Botao" + i).AddComponent(new MobileButtonHandler { direction = dirs[i] });
            arrows = scene.CreateObject("Setas");
            analog = scene.CreateObject("Analogico");
            // Added to the bike's body after the buttons and panels exist, since it takes
            // references to them. With it in place the axes in these tests show no pull from the
            // keyboard, unlike with MobileController0 below.
            touch = rig.Body.AddComponent(new ficaoscontroll
            {
                davidamotofisi = rig.Moto,
                forward = buttons[0],
                backward = buttons[1],
                left = buttons[2],
                right = buttons[3],
                wheelie = buttons[4],
                selectControll = mode,
                joystick = stick,
                PrefabArrow = arrows,
                prefabAnalog = analog,
            });
        });
        _t.Step(1);
        return (rig!, touch!, buttons);
    }

    [Fact]
    public void Every_physics_step_of_a_frame_adds_its_own_real_time_to_the_buttons_smoothing()
    {
        var (rig, _, b) = TouchRig(1);
        rig.Moto.customSteerAxis = 0f;
        b[3].OnPointerDown();
        // One frame of 0.06 s runs three physics steps; each adds 2 × 1 × 2 × 0.02, so a held button moves the axis
        // as far in a second whatever the frame rate.
        _t.Step(1, 0.06f);
        // Three steps of 0.08 each; a single update for the whole frame, using one step's time,
        // would give only 0.08.
        Assert.Equal(0.24f, rig.Moto.customSteerAxis, 3);
        Assert.Equal(0.24f, rig.Moto.customLeanAxis, 3);
    }

    [Fact]
    public void Opposite_buttons_cancel_and_the_axis_falls_back_by_its_gravity()
    {
        var (rig, _, b) = TouchRig(1);
        rig.Moto.customSteerAxis = 0.5f;
        b[2].OnPointerDown();
        b[3].OnPointerDown();
        _t.Step(1, 0.02f);
        // Left and right add up to -1 + 1 = 0, which counts as no input, so 0.5 falls by 0.08 to
        // 0.42.
        Assert.Equal(0.5f - 4f * 0.02f, rig.Moto.customSteerAxis, 3);
    }

    [Fact]
    public void The_forward_button_gives_a_raw_acceleration_of_2_and_the_wheelie_button_a_wheelie()
    {
        var (rig, _, b) = TouchRig(1);
        b[0].OnPointerDown();
        b[4].OnPointerDown();
        _t.Step(1);
        Assert.Equal(2f, rig.Moto.rawCustomAccelerationAxis);
        Assert.True(rig.Moto.wheelieInput);
        // The smoothed axis gains 2 × 0.02 in the one step, so the doubled raw value also doubles
        // the rate.
        Assert.Equal(0.04f, rig.Moto.customAccelerationAxis, 3);
        b[0].OnPointerUp();
        b[1].OnPointerDown();
        b[4].OnPointerUp();
        _t.Step(1);
        Assert.Equal(-2f, rig.Moto.rawCustomAccelerationAxis);
        Assert.False(rig.Moto.wheelieInput);
        Assert.Equal(0, b[0].buttonPressed);
        Assert.Equal(-1, b[1].buttonPressed);
    }

    [Fact]
    public void Arrows_mode_shows_the_arrows_and_joystick_mode_the_joystick()
    {
        var stick = new Stick();
        var (_, touch, _) = TouchRig(1, stick);
        _t.Step(1);
        Assert.True(touch.PrefabArrow!.ActiveSelf);
        Assert.False(touch.prefabAnalog!.ActiveSelf);
        touch.seletejoy();
        Assert.Equal(0, touch.selectControll);
        // seletejoy changes the mode at once, but the two panels follow only in the next step.
        _t.Step(1);
        Assert.False(touch.PrefabArrow!.ActiveSelf);
        Assert.True(touch.prefabAnalog!.ActiveSelf);
        touch.seletesetas();
        _t.Step(1);
        Assert.True(touch.PrefabArrow!.ActiveSelf);
    }

    [Fact]
    public void The_joystick_steers_at_its_rate_and_pulling_down_sets_the_acceleration_axis()
    {
        var stick = new Stick { Horizontal = 0.5f, Vertical = -0.6f };
        var (rig, touch, _) = TouchRig(0, stick);
        rig.Moto.customAccelerationAxis = 0f;
        touch.steer = 0f;
        _t.Step(1);
        // The steer moves towards the stick by at most 2 × 0.02 = 0.04 a step, so it has not yet
        // reached 0.5.
        Assert.Equal(0.04f, touch.steer, 4);
        Assert.Equal(-0.6f, touch.joystickDebug);
        // The buttons smooth on top: nothing held, so the stick's values fall back by their gravity.
        Assert.Equal(0f, rig.Moto.customSteerAxis);
        // The sign is turned: a stick at -0.6 writes +0.6, from which the idle buttons' gravity
        // then takes 0.02. The steering's gravity is 0.08 a step, more than the 0.04 just written,
        // which is why that axis reads 0.
        Assert.Equal(0.6f - 0.02f, rig.Moto.customAccelerationAxis, 4);
        Assert.Equal(0f, rig.Moto.rawCustomAccelerationAxis);
        Assert.True(rig.Moto.wheelieInput, "short of fully up, the stick asks for a wheelie");
        stick.Vertical = 1f;
        _t.Step(1);
        Assert.False(rig.Moto.wheelieInput);
        stick.Horizontal = 0.05f;
        // Starts closer to the target than one step's 0.04, to show that the steer stops at 0.05
        // and does not overshoot to 0.07.
        touch.steer = 0.03f;
        _t.Step(1);
        Assert.Equal(0.05f, touch.steer, 4);
    }

    [Fact]
    public void With_the_stick_centred_and_forward_held_the_acceleration_axis_restarts_from_zero_each_step()
    {
        var stick = new Stick();
        var (rig, _, b) = TouchRig(0, stick);
        b[0].OnPointerDown();
        _t.Step(3);
        // Three steps of build-up would give 0.12. The centred stick writes 0 before the buttons
        // add their 0.04, so only the last step's gain is left.
        Assert.Equal(2f * 0.02f, rig.Moto.customAccelerationAxis, 4);
        Assert.Equal(2f, rig.Moto.rawCustomAccelerationAxis);
    }

    [Fact]
    public void A_hidden_button_keeps_its_value_until_its_release()
    {
        var (_, touch, b) = TouchRig(1);
        b[0].OnPointerDown();
        touch.seletejoy();
        _t.Step(2);
        // Switching to the joystick hides the arrows, but a press ends only with OnPointerUp;
        // until then the button goes on reporting its direction.
        Assert.Equal(1, b[0].buttonPressed);
        b[0].OnPointerUp();
        Assert.Equal(0, b[0].buttonPressed);
    }

    [Fact]
    public void The_arrow_controllers_write_the_axes_in_every_step()
    {
        TestRig? rig = null;
        var buttons = new MobileButtonHandler[5];
        _t.Load(scene =>
        {
            rig = TestRig.Build(scene, height: 0.8f, touchAxes: false);
            for (int i = 0; i < 5; i++) buttons[i] = scene.CreateObject("B" + i).AddComponent(new MobileButtonHandler { direction = i == 1 || i == 2 ? -1 : 1 });
            rig.Body.AddComponent(new MobileController0 { forward = buttons[0], backward = buttons[1], left = buttons[2], right = buttons[3], wheelie = buttons[4] });
        });
        _t.Step(1);
        // The initialiser gives the controller no bike, so it must have found the one on its own
        // object during the first step.
        Assert.Same(rig!.Moto, rig.Body.GetComponent<MobileController0>()!.davidamotofisi);
        rig.Moto.customAccelerationAxis = 0f;
        buttons[0].OnPointerDown();
        buttons[4].OnPointerDown();
        _t.Step(1);
        // The buttons add 2 × 0.02 in the step, then the keyboard (nothing held) takes 0.02 off in the frame,
        // and its raw axis and Shift key are what the frame ends with.
        Assert.Equal(0.02f, rig.Moto.customAccelerationAxis, 4);
        Assert.Equal(0f, rig.Moto.rawCustomAccelerationAxis);
        Assert.False(rig.Moto.wheelieInput);
    }

    // ---- the wheelie control ----

    [Fact]
    public void The_wheelie_ramp_counts_physics_steps_and_never_goes_below_zero()
    {
        // The ramp adds its speed once per physics step without scaling by time. A frame of 0.06 s
        // has three steps and gives 3; one of 0.04 s has two and would take off 4, so the value
        // stops at 0.
        graubotao? g = null;
        _t.Load(scene =>
        {
            TestRig.Build(scene, height: 0.8f);
            g = scene.CreateObject("Rampa").AddComponent(new graubotao { increaseSpeed = 1f, decreaseSpeed = 2f });
        });
        _t.Step(1);
        g!.EmpinarOn();
        _t.Step(1, 0.06f);
        Assert.Equal(3f, g.currentValue);
        g.EmpinarOff();
        _t.Step(1, 0.04f);
        Assert.Equal(0f, g.currentValue);
        _t.Step(1);
        Assert.Equal(0f, g.currentValue);
    }

    [Fact]
    public void The_wheelie_control_finds_the_bike_and_moves_its_centre_of_mass_by_4_5()
    {
        TestRig? rig = null;
        graubotao? g = null;
        _t.Load(scene =>
        {
            rig = TestRig.Build(scene, height: 0.8f);
            g = scene.CreateObject("Rampa").AddComponent(new graubotao());
        });
        _t.Step(1);
        Assert.Same(rig!.Body, g!.davidamotofisi);
        g.RLOn();
        // Calls add up instead of setting a state: two of RLOn move the centre of mass by 9, and
        // one RLOff takes back only 4.5. Presses and releases must therefore come in pairs.
        g.RLOn();
        Assert.Equal(9f, rig.Moto.centerOfMassOffset.Z, 4);
        g.RLOff();
        Assert.Equal(4.5f, rig.Moto.centerOfMassOffset.Z, 4);
    }

    [Fact]
    public void The_last_active_bike_of_the_list_wins()
    {
        graubotao? g = null;
        GameObject? b = null;
        _t.Load(scene =>
        {
            TestRig.Build(scene, height: 0.8f);
            var a = scene.CreateObject("A");
            b = scene.CreateObject("B");
            var c = scene.CreateObject("C");
            c.SetActive(false);
            // The inactive bike is placed last, so a plain pick of the last entry would fail; the
            // list also goes before the rig that a search of the scene could find.
            g = scene.CreateObject("Rampa").AddComponent(new graubotao { listaMotos = [a, b, c] });
        });
        _t.Step(1);
        Assert.Same(b, g!.Moto);
        Assert.Same(b, g.davidamotofisi);
    }

    [Fact]
    public void Press_and_release_are_logged_and_the_restriction_blocks_wheelies()
    {
        graubotao? g = null;
        _t.Load(scene => g = scene.CreateObject("Rampa").AddComponent(new graubotao { restricao_empinar = true }));
        _t.Step(1);
        g!.OnPointerDown();
        Assert.True(g.botaoPressionado);
        g.OnPointerUp();
        Assert.False(g.botaoPressionado);
        _t.Step(1);
        // Counted after a further step, so a message repeated while the button is held or let go
        // would be caught.
        Assert.Equal(1, _t.LogCount("Botão pressionado"));
        Assert.Equal(1, _t.LogCount("Botão solto"));
        g.podeEmpinarOn();
        // While the restriction is on, the call to allow wheelies is ignored, and lifting the
        // restriction does not allow them by itself: the call has to be made again.
        Assert.False(g.podeEmpinar);
        g.restricao_empinar = false;
        g.podeEmpinarOn();
        Assert.True(g.podeEmpinar);
        g.podeEmpinarOff();
        Assert.False(g.podeEmpinar);
    }
}
