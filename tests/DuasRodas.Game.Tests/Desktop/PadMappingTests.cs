/*
 * Feeds PadMapping.Apply with made-up gamepad states and checks the InputSnapshot it fills: held
 * buttons as keys, sticks from -1 to 1 and triggers from 0 to 1. Map supplies resting values for
 * the axes a test does not name, so each test states only what is moved.
 */
using DuasRodas.Desktop;
using DuasRodas.Platform.Input;
using Raylib_cs;

namespace DuasRodas.Game.Tests.Desktop;

public class PadMappingTests
{
    private static InputSnapshot Map(Dictionary<GamepadAxis, float> axes, params GamepadButton[] held)
    {
        var s = new InputSnapshot();
        // raylib's triggers rest at −1.
        PadMapping.Apply(s, b => held.Contains(b), a => axes.TryGetValue(a, out var v) ? v : a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? -1f : 0f);
        return s;
    }

    [Fact]
    public void Buttons_become_our_pad_keys_and_nothing_else()
    {
        var s = Map([], GamepadButton.RightFaceDown, GamepadButton.MiddleRight, GamepadButton.LeftTrigger1, GamepadButton.LeftFaceLeft);
        Assert.Equal(new HashSet<Key> { Key.PadA, Key.PadStart, Key.PadLB, Key.PadLeft }, s.Held);
        // Untouched axes read 0, including the triggers, whose raw rest value is -1.
        Assert.All(s.Pad, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The zone is measured on the stick's length: (0.1, 0.1) is 0.14 long and counts as rest. A
    /// radius of 0.18 fits the half-way row, as (0.59 - 0.18) / (1 - 0.18) = 0.5. Values past full
    /// travel are cut to 1, and NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)] // resting off centre, inside the round dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)] // raylib's y is down; ours is up
    [InlineData(0.59f, 0f, 0.5f, 0f)] // half-way between the zone's edge and full travel
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void Sticks_lose_their_dead_zone_and_keep_their_travel(float rawX, float rawY, float x, float y)
    {
        var s = Map(new() { [GamepadAxis.LeftX] = rawX, [GamepadAxis.LeftY] = rawY, [GamepadAxis.RightX] = rawX, [GamepadAxis.RightY] = rawY });
        Assert.Equal(x, s.Pad[(int)PadAxis.LeftX], 2);
        Assert.Equal(y, s.Pad[(int)PadAxis.LeftY], 2);
        Assert.Equal(x, s.Pad[(int)PadAxis.RightX], 2);
        Assert.Equal(y, s.Pad[(int)PadAxis.RightY], 2);
    }

    [Fact]
    public void A_diagonal_just_outside_the_zone_moves_both_axes_a_little_not_one_axis_a_lot()
    {
        // The length is 0.21, just outside the zone, though each axis alone would be inside it.
        // Rescaled from the zone's edge, each axis gives about 0.03, not the raw 0.15.
        var s = Map(new() { [GamepadAxis.LeftX] = 0.15f, [GamepadAxis.LeftY] = -0.15f });
        float x = s.Pad[(int)PadAxis.LeftX], y = s.Pad[(int)PadAxis.LeftY];
        Assert.InRange(x, 0.001f, 0.1f);
        Assert.Equal(x, y, 4);
    }

    /// <summary>
    /// The range -1 to 1 becomes 0 to 1, so raw 0 is a half pull; -0.95 would give 0.025 but is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(-0.95f, 0f)] // a finger resting on it
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_free_to_pulled(float raw, float value)
    {
        var s = Map(new() { [GamepadAxis.LeftTrigger] = raw, [GamepadAxis.RightTrigger] = raw });
        Assert.Equal(value, s.Pad[(int)PadAxis.LeftTrigger], 3);
        Assert.Equal(value, s.Pad[(int)PadAxis.RightTrigger], 3);
    }
}
