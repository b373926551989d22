/*
 * Turns the program's arguments into one immutable LaunchOptions record, which DesktopApp.Run then
 * reads to choose the scene, window, files and pace of the run. Parse goes through the arguments
 * once: a case fetches its value through a local function that moves the shared index on, checks
 * it and replaces the record with a changed copy. The first mistake ends parsing through Fail,
 * with a null result and a message. Rules that tie two options together wait until the loop is
 * over. ShotPath works from the finished record, when a script's shot is queued.
 */
using System.Globalization;

namespace DuasRodas.Desktop;

/// <summary>What the program was asked to do on its command line.</summary>
internal sealed record LaunchOptions
{
    /// <summary>
    /// Kept as text because it may be a name or an index; DesktopApp.ResolveScene tries it as a
    /// name first, then as a number.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Null sets no limit: the run lasts until the window is closed or the engine asks to quit.
    /// </summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ShotsDirectory { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means measured time, which the frame loop caps at 0.25 s a frame.
    /// </summary>
    public float? FixedDeltaTime { get; init; }
    public string? InputScriptPath { get; init; }
    public string? ReportPath { get; init; }
    public string? TracePath { get; init; }
    public string? Server { get; init; }
    public int? Quality { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// The frame loop skips drawing when frame % DrawEvery is not 0, so 3 draws frames 0, 3, 6. It
    /// must stay at least 1, since 0 would divide by zero.
    /// </summary>
    public int DrawEvery { get; init; } = 1;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>True when --size was given: it wins over the saved window size at start.</summary>
    public bool SizeGiven { get; init; }
    public bool Help { get; init; }
}

/// <summary>Reads the command line.</summary>
internal static class CommandLine
{
    /// <summary>
    /// The limits and defaults told here are written again in Parse and LaunchOptions, so change
    /// them together.
    /// </summary>
    public const string Usage = """
        DuasRodas [options]
          --scene NAME|INDEX     first scene (default: build index 0)
          --frames N             run N frames, then exit 0
          --screenshot PATH      save the last of --frames as a PNG
          --headless             no window: the game runs, nothing is drawn
          --fixed-dt S           every frame takes S seconds of game time
          --input-script PATH    timed input: lines "SECONDS down|up|tap NAME", and "SECONDS shot NAME", which saves
                                 that frame as NAME.png (windowed runs; a headless run skips shot lines); also
                                 "SECONDS mouse DX DY", "SECONDS stick LeftStick|RightStick X Y",
                                 "SECONDS trigger LT|RT V" and "SECONDS choose DROPDOWN N"
          --shots DIR            the folder for the input script's shots (default: the folder of --screenshot,
                                 else the current folder)
          --report PATH          write the run's report (JSON) at exit
          --trace FILE.csv       write one row per physics step of the player's bike (time, position, velocity, ...)
          --server HOST:PORT     the room service to join
          --quality N            graphics quality level 0..5
          --seed N               the world's random draws (destinations, traffic, pedestrians) repeat run after run
          --draw-every N         in a window, draw only every Nth frame and the frames a screenshot or a shot needs;
                                 the game still runs every frame (long checked runs: the pictures matter, not the
                                 frame rate). Default 1, every frame
          --size WxH             window (or headless screen) size, default 1280x720
          --help                 this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and moves i past it, so the loop does not read it as an
            // option. An argument starting with "--" is left alone: "--scene --headless" reports a
            // missing scene name. A single dash is accepted as the start of a value.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Parsing goes on after this, so a mistake later in the line still gives an error.
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--scene":
                    if (Value() is not { } scene) return Fail(out error, "--scene needs a scene name or build index");
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so a sign, a space or a separator
                    // fails, as do a missing value (null) and a number too large for int.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail(out error, "--frames needs a whole number of at least 1");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot) return Fail(out error, "--screenshot needs a file path");
                    o = o with { ScreenshotPath = shot };
                    break;
                case "--shots":
                    if (Value() is not { } shots) return Fail(out error, "--shots needs a folder");
                    o = o with { ShotsDirectory = shots };
                    break;
                case "--fixed-dt":
                    // Written as !(dt > 0f) so that NaN, for which every comparison is false, is
                    // refused too. The invariant culture keeps the decimal point a dot on any
                    // system.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !(dt > 0f) || dt > 1f)
                        return Fail(out error, "--fixed-dt needs seconds above 0 and at most 1, such as 0.0166667");
                    o = o with { FixedDeltaTime = dt };
                    break;
                case "--input-script":
                    if (Value() is not { } script) return Fail(out error, "--input-script needs a file path");
                    o = o with { InputScriptPath = script };
                    break;
                case "--report":
                    if (Value() is not { } report) return Fail(out error, "--report needs a file path");
                    o = o with { ReportPath = report };
                    break;
                case "--trace":
                    if (Value() is not { } trace) return Fail(out error, "--trace needs a file path, such as ride.csv");
                    o = o with { TracePath = trace };
                    break;
                case "--server":
                    if (Value() is not { } server || !IsHostPort(server)) return Fail(out error, "--server needs HOST:PORT, such as 192.0.2.7:5055");
                    o = o with { Server = server };
                    break;
                case "--quality":
                    // No lower bound is tested because NumberStyles.None already refuses a minus
                    // sign.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int q) || q > 5)
                        return Fail(out error, "--quality needs a level from 0 to 5");
                    o = o with { Quality = q };
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number, such as 7");
                    o = o with { Seed = seed };
                    break;
                case "--draw-every":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every < 1)
                        return Fail(out error, "--draw-every needs a whole number of at least 1");
                    o = o with { DrawEvery = every };
                    break;
                case "--size":
                    // SizeGiven is set even when the size equals the default, so an explicit
                    // 1280x720 still counts as a choice.
                    if (!TryParseSize(Value(), out int w, out int h)) return Fail(out error, "--size needs WIDTHxHEIGHT from 320x240 up, such as 1920x1080");
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
                // A stray value ends here as well: in "--scene A B", B is reported as an unknown
                // option.
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        // Checked after the loop so the options may come in any order.
        if (o.Headless && o.ScreenshotPath is not null) return Fail(out error, "--screenshot needs a window; it cannot go with --headless");
        // Without a frame count the loop in DesktopApp never recognises a last frame, so no
        // picture would be requested.
        if (o.ScreenshotPath is not null && o.Frames is null) return Fail(out error, "--screenshot saves the last of --frames N; give --frames too");
        return o;
    }

    /// <summary>Where the input script's shot NAME is saved: NAME.png in --shots, else beside --screenshot, else here.</summary>
    public static string ShotPath(LaunchOptions o, string name)
    {
        // The full path is taken first, so "pics/end.png" run from /home/run gives /home/run/pics.
        // A path with no parent folder yields null and falls back to ".".
        string dir = o.ShotsDirectory ?? (o.ScreenshotPath is { } shot ? Path.GetDirectoryName(Path.GetFullPath(shot)) : null) ?? ".";
        return Path.Combine(dir, name + ".png");
    }

    /// <summary>
    /// Null splits into no parts and fails like any text without exactly one lowercase 'x'. Use w
    /// and h only on true: "1920x100" returns false with both already filled in.
    /// </summary>
    private static bool TryParseSize(string? s, out int w, out int h)
    {
        // Both need a value up front, as the && chain may stop before either TryParse runs.
        w = h = 0;
        var parts = s?.Split('x') ?? [];
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) && w >= 320 && w <= 16384
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && h >= 240 && h <= 16384;
    }

    private static bool IsHostPort(string s)
    {
        // The last colon is used, so a host may contain colons itself: "[::1]:5055" gives port
        // 5055. A position above 0 rules out both a missing colon (-1) and an empty host (0).
        int colon = s.LastIndexOf(':');
        return colon > 0 && int.TryParse(s.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and < 65536;
    }

    /// <summary>
    /// Returns null as LaunchOptions so that Parse can set the message and leave in one statement.
    /// </summary>
    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
