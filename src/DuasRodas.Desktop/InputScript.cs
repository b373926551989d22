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
}

/// <summary>
/// One timed input: at <see cref="Time"/> seconds, press, let go or tap a key (<see cref="Key"/>) or an on-screen control
/// (<see cref="Control"/>), or shoot the frame as <see cref="Name"/>.png.
/// </summary>
internal sealed record ScriptEvent(double Time, ScriptAction Action, string Name, Key Key, string? Control, int Line);

/// <summary>
/// A timed input script: lines "SECONDS down|up|tap NAME", where NAME is a key, a game-pad button or the name of an
/// on-screen control, and "SECONDS shot NAME", a screenshot NAME.png of that frame. Blank lines and lines starting
/// with '#' are skipped.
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
