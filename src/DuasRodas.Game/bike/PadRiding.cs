using DuasRodas.Platform.Input;

namespace DuasRodas.Game.bike;

/// <summary>
/// The game pad on top of the touch controls' axes: the left stick steers and leans by how far it is pushed, and the
/// triggers set how hard the engine pulls (right) or brakes and reverses (left), so a half-pulled trigger is half
/// the torque. The back end has already taken out the sticks' dead zone.
/// </summary>
internal static class PadRiding
{
    /// <summary>Trigger travel below this is a resting finger, not a pull.</summary>
    public const float TriggerDeadZone = 0.05f;

    public static void Apply(davidamotofisi moto, InputState input, bool steerFromStick)
    {
        float sx = input.GetPadAxis(PadAxis.LeftX);
        if (steerFromStick && sx != 0f)
        {
            moto.customSteerAxis = System.Math.Clamp(sx, -1f, 1f);
            moto.customLeanAxis = moto.customSteerAxis;
        }
        float pull = input.GetPadAxis(PadAxis.RightTrigger) - input.GetPadAxis(PadAxis.LeftTrigger);
        if (MathF.Abs(pull) > TriggerDeadZone)
        {
            moto.customAccelerationAxis = System.Math.Clamp(pull, -1f, 1f);
            moto.rawCustomAccelerationAxis = 2f * MathF.Sign(pull);
        }
    }
}
