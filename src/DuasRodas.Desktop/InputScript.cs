using System.Globalization;
using DuasRodas.Platform.Input;

namespace DuasRodas.Desktop;

/// <summary>What a script line does.</summary>
internal enum ScriptAction
{
    Down,
    Up,

    /// <summary>Down now, up one frame later.</summary>
    Tap,

    /// <summary>A screenshot of this frame, NAME.png (windowed runs only).</summary>
    Shot,

    /// <summary>The mouse moves by (X, Y) pixels this frame (y down).</summary>
    Mouse,

    /// <summary>A pad stick (LeftStick, RightStick) is held at (X, Y), y up, until the next such line.</summary>
    Stick,

    /// <summary>A pad trigger (LT, RT) is held at X, 0..1, until the next such line.</summary>
    Trigger,

    /// <summary>A dropdown picks its option number X (0 first), as a click on that option does.</summary>
    Choose,

    /// <summary>Text typed on the keyboard this frame (the rest of the line, accents and spaces included).</summary>
    Type,
}

/// <summary>
/// One timed input: at <see cref="Time"/> seconds, press, let go or tap a key (<see cref="Key"/>) or an on-screen control
/// (<see cref="Control"/>), or shoot the frame as <see cref="Name"/>.png.
/// </summary>
internal sealed record ScriptEvent(double Time, ScriptAction Action, string Name, Key Key, string? Control, int Line, float X = 0f, float Y = 0f);

/// <summary>
/// A timed input script: lines "SECONDS down|up|tap NAME", where NAME is a key, a game-pad button or the name of an
/// on-screen control, and "SECONDS shot NAME", a screenshot NAME.png of that frame; "SECONDS mouse DX DY" moves the
/// mouse, "SECONDS stick LeftStick|RightStick X Y" and "SECONDS trigger LT|RT V" hold the pad's sticks and triggers,
/// and "SECONDS choose DROPDOWN N" picks a dropdown's option N.
/// "SECONDS type TEXT" types the rest of the line into the focused text field. Blank lines and lines starting with '#' are skipped.
/// </summary>
internal static class InputScript
{
    /// <summary>The longest shot name: it becomes a file name.</summary>
    public const int MaxShotName = 100;

    /// <summary>Parses a script; every mistake comes back with its line number, and none is an empty list of errors.</summary>
    public static List<ScriptEvent> Parse(string text, Func<string, bool> isControl, List<string> errors)
    {
        var events = new List<ScriptEvent>();
        var shots = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 3 && parts[1] == "type" && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double typedAt)
                && typedAt >= 0 && double.IsFinite(typedAt))
            {
                string typed = line[(line.IndexOf("type", parts[0].Length, StringComparison.Ordinal) + 4)..].Trim();
                events.Add(new ScriptEvent(typedAt, ScriptAction.Type, typed, Key.None, null, n));
                continue;
            }
            if (parts.Length >= 2 && parts[1] is "mouse" or "stick" or "trigger" or "choose")
            {
                if (ParseDevice(parts, n, isControl, errors) is { } device) events.Add(device);
                continue;
            }
            if (parts.Length != 3)
            {
                errors.Add($"input script line {n}: expected \"SECONDS down|up|tap|shot NAME\", got \"{line}\"");
                continue;
            }
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || !double.IsFinite(t))
            {
                errors.Add($"input script line {n}: '{parts[0]}' is not a time in seconds");
                continue;
            }
            ScriptAction? action = parts[1] switch
            {
                "down" => ScriptAction.Down,
                "up" => ScriptAction.Up,
                "tap" => ScriptAction.Tap,
                "shot" => ScriptAction.Shot,
                _ => null,
            };
            if (action is null)
            {
                errors.Add($"input script line {n}: '{parts[1]}' is not down, up, tap or shot");
                continue;
            }
            string name = parts[2];
            if (action == ScriptAction.Shot)
            {
                if (!IsShotName(name))
                    errors.Add($"input script line {n}: '{name}' is not a shot name (letters, digits, '-', '_' and '.', starting with a letter or digit, at most {MaxShotName})");
                else if (shots.TryGetValue(name, out int first))
                    errors.Add($"input script line {n}: the shot '{name}' is already taken on line {first}");
                else
                {
                    shots[name] = n;
                    events.Add(new ScriptEvent(t, ScriptAction.Shot, name, Key.None, null, n));
                }
                continue;
            }
            if (KeyNames.TryParse(name, out var key))
                events.Add(new ScriptEvent(t, action.Value, name, key, null, n));
            else if (isControl(name))
                events.Add(new ScriptEvent(t, action.Value, name, Key.None, name, n));
            else
                errors.Add($"input script line {n}: '{name}' is neither a key nor an on-screen control");
        }
        // Stable: events at the same time keep the script's order.
        return [.. events.OrderBy(e => e.Time)];
    }

    private static ScriptEvent? ParseDevice(string[] parts, int n, Func<string, bool> isControl, List<string> errors)
    {
        string what = parts[1];
        int want = what is "mouse" ? 4 : what is "stick" ? 5 : 4;
        string usage = what switch
        {
            "mouse" => "SECONDS mouse DX DY",
            "stick" => "SECONDS stick LeftStick|RightStick X Y",
            "trigger" => "SECONDS trigger LT|RT VALUE",
            _ => "SECONDS choose DROPDOWN OPTION",
        };
        if (parts.Length != want)
        {
            errors.Add($"input script line {n}: expected \"{usage}\"");
            return null;
        }
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || t < 0 || !double.IsFinite(t))
        {
            errors.Add($"input script line {n}: '{parts[0]}' is not a time in seconds");
            return null;
        }
        static bool Num(string s, float min, float max, out float v) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v) && v >= min && v <= max;
        switch (what)
        {
            case "mouse":
                if (Num(parts[2], -10000f, 10000f, out float dx) && Num(parts[3], -10000f, 10000f, out float dy))
                    return new ScriptEvent(t, ScriptAction.Mouse, "mouse", Key.None, null, n, dx, dy);
                break;
            case "stick":
                if (parts[2] is "LeftStick" or "RightStick" && Num(parts[3], -1f, 1f, out float x) && Num(parts[4], -1f, 1f, out float y))
                    return new ScriptEvent(t, ScriptAction.Stick, parts[2], Key.None, null, n, x, y);
                break;
            case "trigger":
                if (parts[2] is "LT" or "RT" && Num(parts[3], 0f, 1f, out float v))
                    return new ScriptEvent(t, ScriptAction.Trigger, parts[2], Key.None, null, n, v);
                break;
            default:
                if (isControl(parts[2]) && int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int option))
                    return new ScriptEvent(t, ScriptAction.Choose, parts[2], Key.None, parts[2], n, option);
                break;
        }
        errors.Add($"input script line {n}: expected \"{usage}\" (sticks -1..1, triggers 0..1, a known dropdown), got \"{string.Join(' ', parts)}\"");
        return null;
    }

    /// <summary>
    /// A shot name is a plain file name in the shots folder: no folder parts, nothing hidden, the same on every file system.
    /// </summary>
    public static bool IsShotName(string name)
    {
        if (name.Length is 0 or > MaxShotName || !char.IsAsciiLetterOrDigit(name[0])) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.')) return false;
        return true;
    }
}
