/*
 * Each physics step writes the player's steering, throttle and wheelie input into one
 * davidamotofisi. selectControll, set by the two button handlers, picks the path: 1 reads the
 * arrow buttons alone, any other value writes the stick's axes first and runs the buttons after
 * them. Each path shows its own control object and hides the other. The bike and the button
 * handlers read here must be set before the first step; the stick and both control objects may be
 * null.
 */
using DuasRodas.Platform.Math;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.bike;

/// <summary>The bike's touch controls: arrow buttons or a floating joystick, switched by two buttons of the riding screen.</summary>
public sealed class ficaoscontroll : Behaviour
{
    public IJoystickAxes? joystick;
    public float joystickDebug;
    public float steerSpeed = 2f;
    public float steer;
    public davidamotofisi? davidamotofisi;
    public MobileButtonHandler? forward;
    public MobileButtonHandler? backward;
    public MobileButtonHandler? left;
    public MobileButtonHandler? right;
    public MobileButtonHandler? wheelie;
    public MobileButtonHandler? wheelierear;
    public int selectControll;
    public GameObject? PrefabArrow;
    public GameObject? prefabAnalog;

    public void seletesetas() => selectControll = 1;

    public void seletejoy() => selectControll = 0;

    protected override void FixedUpdate()
    {
        var moto = davidamotofisi!;
        // Button smoothing runs on unscaled time, while the stick's steering below uses scaled
        // time.
        float realDt = Engine.Time.UnscaledDeltaTime;
        if (selectControll == 1)
        {
            TouchAxes.WriteAxes(moto, forward!, backward!, left!, right!, realDt);
            PadRiding.Apply(moto, Engine.Input, steerFromStick: true);
            moto.wheelieInput = wheelie!.buttonPressed != 0;
            PrefabArrow?.SetActive(true);
            prefabAnalog?.SetActive(false);
            return;
        }

        float v = joystick?.Vertical ?? 0f;
        float h = joystick?.Horizontal ?? 0f;
        joystickDebug = v;
        // Limits how fast steering follows the stick: at speed 2 and a 0.02 s step it moves 0.04,
        // so centre to full takes about 25 steps.
        steer = Mathx.MoveTowards(steer, h, steerSpeed * Engine.Time.DeltaTime);
        // Only negative stick values give throttle: -0.6 becomes 0.6, while 0.6 becomes 0.
        float pull = Mathx.Clamp01(-v);
        moto.customSteerAxis = steer;
        moto.customAccelerationAxis = pull;
        moto.customLeanAxis = steer;
        moto.rawCustomAccelerationAxis = pull;
        // The buttons smooth on top of the stick's values; thrust still needs the forward button.
        TouchAxes.WriteAxes(moto, forward!, backward!, left!, right!, realDt);
        PadRiding.Apply(moto, Engine.Input, steerFromStick: false);
        moto.wheelieInput = wheelie!.buttonPressed != 0 || v < 1f;
        PrefabArrow?.SetActive(false);
        prefabAnalog?.SetActive(true);
    }

    internal float MobileInput(int instruction, ref float axis, float sensitivity, float gravity, bool isRaw) =>
        TouchAxes.MobileInput(instruction, ref axis, sensitivity, gravity, isRaw, Engine.Time.UnscaledDeltaTime);
}
