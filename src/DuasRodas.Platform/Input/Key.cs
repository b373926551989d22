/*
 * Puts keys, mouse buttons and pad buttons in one ordered enum and converts its values to and from
 * text. Order matters: the conversions do arithmetic on the unbroken letter and digit runs, and
 * InputState compares values. Digit keys use the bare digit both ways, so D7 is written "7" and
 * "7" gives D0 + 7.
 */
namespace DuasRodas.Platform.Input;

/// <summary>Keyboard keys, mouse buttons and game-pad buttons, as one set of names.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Enter, Escape, Tab, Backspace, Delete, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash,
    MouseLeft, MouseRight, MouseMiddle,
    /// <summary>
    /// Pad buttons stay last, because InputState.KeyboardOrPadUsed counts every value from PadA up
    /// as the pad.
    /// </summary>
    PadA, PadB, PadX, PadY, PadStart, PadSelect, PadLB, PadRB, PadLT, PadRT,
    PadUp, PadDown, PadLeft, PadRight,
}

/// <summary>Names of keys as input scripts and bindings write them ("W", "1", "Space", "PadA").</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.D0 + (name[0] - '0');
            return true;
        }
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            key = Key.A + (char.ToUpperInvariant(name[0]) - 'A');
            return true;
        }
        // Enum.TryParse also accepts numbers, so "12" must stop here; "D5" is refused because that
        // key is spelled "5".
        if (!char.IsAsciiLetter(name[0]) || (name.Length == 2 && name[0] == 'D' && char.IsAsciiDigit(name[1]))) return false;
        return Enum.TryParse(name, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key);
    }

    public static string ToName(Key key) => key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString();
}
