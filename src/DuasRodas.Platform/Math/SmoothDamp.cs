namespace DuasRodas.Platform.Math;

/// <summary>Critically damped smoothing towards a goal, with the velocity kept between calls.</summary>
public static class SmoothDamp
{
    /// <summary>One step from <paramref name="current"/> towards <paramref name="goal"/> with unlimited speed.</summary>
    public static float Value(float current, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float d = current - goal;
        float tmp = (velocity + omega * d) * deltaTime;
        velocity = (velocity - omega * tmp) * k;
        float result = goal + (d + tmp) * k;
        if ((goal - current > 0f) == (result > goal))
        {
            result = goal;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>As <see cref="Value"/>, going the shortest way round in degrees.</summary>
    public static float Angle(float current, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        goal = current + Euler.DeltaAngle(current, goal);
        return Value(current, goal, ref velocity, smoothTime, deltaTime);
    }
}
