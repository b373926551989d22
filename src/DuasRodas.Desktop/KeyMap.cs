/*
 * Three tables, one each for keyboard, mouse and game pad, pair the program's own Key values with
 * raylib's codes. They are filled once, when the class is initialised, and Mapped joins their Key
 * columns afresh on each enumeration. A Key that is in none of the tables is therefore absent from
 * Mapped too.
 */
using DuasRodas.Platform.Input;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>Which raylib key, mouse button or game-pad button each of our keys is.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Only the reference is readonly: writing to an element would change the mapping for every
    /// reader of this shared array.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Keyboard = BuildKeyboard();

    public static readonly (Key Key, MouseButton Raylib)[] Mouse =
    [
        (Key.MouseLeft, MouseButton.Left), (Key.MouseRight, MouseButton.Right), (Key.MouseMiddle, MouseButton.Middle),
    ];

    /// <summary>
    /// Face buttons are paired by position, with A at the bottom and B on the right. On each side
    /// raylib's trigger 1 is the bumper (LB, RB) and trigger 2 the analogue trigger (LT, RT), here
    /// as a plain button.
    /// </summary>
    public static readonly (Key Key, GamepadButton Raylib)[] Pad =
    [
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadSelect, GamepadButton.MiddleLeft),
        (Key.PadLB, GamepadButton.LeftTrigger1), (Key.PadRB, GamepadButton.RightTrigger1),
        (Key.PadLT, GamepadButton.LeftTrigger2), (Key.PadRT, GamepadButton.RightTrigger2),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
    ];

    private static (Key, KeyboardKey)[] BuildKeyboard()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The same offset is added to both enums, so each must keep its letters consecutive: i = 2
        // pairs Key.A + 2 with KeyboardKey.C. Reordering either enum would shift the pairs without
        // a compile error.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        // These are the digits of the main row; raylib gives the numeric keypad separate codes,
        // which this table does not list.
        for (int i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Keys outside those runs are paired by name, so their order in either enum does not
        // matter.
        list.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        ]);
        return [.. list];
    }

    /// <summary>Every key of ours that some device can press.</summary>
    public static IEnumerable<Key> Mapped => Keyboard.Select(k => k.Key).Concat(Mouse.Select(m => m.Key)).Concat(Pad.Select(p => p.Key));
}
