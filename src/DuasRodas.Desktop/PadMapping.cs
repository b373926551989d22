using System.Numerics;
using DuasRodas.Platform.Input;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>
/// How one game pad's raw state becomes our keys and axes: buttons by <see cref="KeyMap.Pad"/>, sticks with y up and
/// a round dead zone, triggers from raylib's −1 (free) … 1 (pulled) to 0..1. Pure, so it is tested without a pad.
/// </summary>
internal static class PadMapping
{
    /// <summary>A stick pushed less than this far (of its full travel) reads as centred; a worn stick rests off centre.</summary>
    public const float StickDeadZone = 0.18f;

    /// <summary>A trigger pulled less than this reads as free.</summary>
    public const float TriggerDeadZone = 0.06f;

    /// <summary>Adds the pad's held buttons to <paramref name="s"/> and writes its axes.</summary>
    public static void Apply(InputSnapshot s, Func<GamepadButton, bool> isDown, Func<GamepadAxis, float> axis)
    {
        foreach (var (key, pb) in KeyMap.Pad)
            if (isDown(pb)) s.Held.Add(key);
        var left = Stick(axis(GamepadAxis.LeftX), -axis(GamepadAxis.LeftY));
        var right = Stick(axis(GamepadAxis.RightX), -axis(GamepadAxis.RightY));
        s.Pad[(int)PadAxis.LeftX] = left.X;
        s.Pad[(int)PadAxis.LeftY] = left.Y;
        s.Pad[(int)PadAxis.RightX] = right.X;
        s.Pad[(int)PadAxis.RightY] = right.Y;
        s.Pad[(int)PadAxis.LeftTrigger] = Trigger(axis(GamepadAxis.LeftTrigger));
        s.Pad[(int)PadAxis.RightTrigger] = Trigger(axis(GamepadAxis.RightTrigger));
    }

    /// <summary>A stick's position with the dead zone taken out, rescaled so the edge of the zone is 0 and full travel 1.</summary>
    public static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(Finite(x), Finite(y));
        float m = v.Length();
        if (m <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (m - StickDeadZone) / (1f - StickDeadZone));
        return v / m * scaled;
    }

    public static float Trigger(float raw)
    {
        float t = System.Math.Clamp((Finite(raw) + 1f) * 0.5f, 0f, 1f);
        return t < TriggerDeadZone ? 0f : t;
    }

    private static float Finite(float v) => float.IsFinite(v) ? System.Math.Clamp(v, -1f, 1f) : 0f;
}
