namespace DuasRodas.Game.bike;

/// <summary>The smoothing and axis writing that the three touch controllers share.</summary>
internal static class TouchAxes
{
    /// <summary>Smooths one axis from the int sum of two buttons, doubled, over the unscaled frame time <paramref name="dt"/>.</summary>
    public static float MobileInput(int instruction, ref float axis, float sensitivity, float gravity, bool isRaw, float dt)
    {
        axis = davidamotofisi.SmoothAxis(2 * instruction, axis, sensitivity, gravity, dt, isRaw);
        return axis;
    }

    /// <summary>Steering, acceleration, lean and the raw acceleration from the arrow buttons.</summary>
    public static void WriteAxes(davidamotofisi moto, MobileButtonHandler forward, MobileButtonHandler backward,
        MobileButtonHandler left, MobileButtonHandler right, float dt)
    {
        int steer = left.buttonPressed + right.buttonPressed;
        int accel = forward.buttonPressed + backward.buttonPressed;
        moto.customSteerAxis = MobileInput(steer, ref moto.customSteerAxis, moto.steerControls.X, moto.steerControls.Y, false, dt);
        moto.customAccelerationAxis = MobileInput(accel, ref moto.customAccelerationAxis, 1f, 1f, false, dt);
        moto.customLeanAxis = MobileInput(steer, ref moto.customLeanAxis, moto.steerControls.X, moto.steerControls.Y, false, dt);
        moto.rawCustomAccelerationAxis = 2 * accel;
    }

    public static void WriteArrows(davidamotofisi moto, MobileButtonHandler forward, MobileButtonHandler backward,
        MobileButtonHandler left, MobileButtonHandler right, MobileButtonHandler wheelie, float dt)
    {
        WriteAxes(moto, forward, backward, left, right, dt);
        moto.wheelieInput = wheelie.buttonPressed != 0;
    }
}
