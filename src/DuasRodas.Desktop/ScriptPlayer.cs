/*
 * Layers timed script events over a wrapped input backend and hands the engine one combined
 * snapshot. Each poll reads the real devices, ends the previous poll's taps, plays the events now
 * due, then merges both sources. Held keys, control fingers and pad values persist between polls,
 * while mouse movement and typed text are used up by one. A second, small backend returns a
 * constant snapshot for runs without a window.
 */
using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Desktop;

/// <summary>
/// Plays an input script on top of the real devices: at each frame's poll, events whose time has come press or
/// let go keys, and press or let go on-screen controls by touching the middle of them with a finger of their own.
/// </summary>
/// <remarks>Times are real seconds since start (with --fixed-dt, frames × the step), so pausing the game does not stop the script.</remarks>
internal sealed class ScriptPlayer : IInputBackend
{
    /// <summary>
    /// Script fingers count up from 100, which keeps them apart from id 0, the mouse's finger in
    /// Merge.
    /// </summary>
    private const int FirstFinger = 100;
    private readonly IInputBackend _inner;
    private readonly Engine _engine;
    private readonly List<ScriptEvent> _events;
    private readonly HashSet<Key> _held = [];
    private readonly Dictionary<string, Finger> _controlFingers = new(StringComparer.Ordinal);
    /// <summary>
    /// Taps pressed in this poll, to be let go at the start of the next one.
    /// </summary>
    private readonly List<(Key Key, string? Control)> _releaseNext = [];
    private readonly InputSnapshot _merged = new();
    /// <summary>
    /// Indexed by PadAxis. Null leaves the real axis alone; a set value, even 0, replaces it until
    /// the script sets another.
    /// </summary>
    private readonly float?[] _pad = new float?[6];
    private Vector2 _mouseMove;
    private int _next;
    private int _fingerIds = FirstFinger;
    private bool _toldShotsSkipped;
    private string _typed = "";

    public ScriptPlayer(IInputBackend inner, Engine engine, List<ScriptEvent> events)
    {
        _inner = inner;
        _engine = engine;
        _events = events;
    }

    /// <summary>Saves this frame as the shot named; null where nothing is drawn (headless), and shots are skipped.</summary>
    public Action<string>? Shoot { get; set; }

    /// <summary>True once every event has been played.</summary>
    public bool Finished => _next >= _events.Count && _releaseNext.Count == 0;

    public void SetCursorLock(bool locked) => _inner.SetCursorLock(locked);

    /// <summary>
    /// Returns the same snapshot object each time, refilled, so its contents last only until the
    /// next poll.
    /// </summary>
    public InputSnapshot Poll()
    {
        var real = _inner.Poll();
        // Must come before the event loop: a tap added below then stays down for exactly one
        // merged snapshot, where releasing afterwards would erase it before Merge saw it.
        foreach (var (key, control) in _releaseNext) Release(key, control);
        _releaseNext.Clear();
        double now = _engine.Time.RealtimeSinceStartup;
        // Stops at the first event not yet due, so the list has to be in time order. The slack
        // absorbs rounding: ten steps of 0.1 add up to 0.9999999999999999, and an event at 1 s
        // still plays then.
        while (_next < _events.Count && _events[_next].Time <= now + 1e-9)
        {
            var e = _events[_next++];
            switch (e.Action)
            {
                case ScriptAction.Down:
                    Press(e);
                    break;
                case ScriptAction.Up:
                    Release(e.Key, e.Control);
                    break;
                case ScriptAction.Shot:
                    TakeShot(e);
                    break;
                case ScriptAction.Mouse:
                    // Several moves due in one poll add up; Merge applies the sum and resets it.
                    _mouseMove += new Vector2(e.X, e.Y);
                    break;
                case ScriptAction.Stick:
                    _pad[(int)(e.Name == "LeftStick" ? PadAxis.LeftX : PadAxis.RightX)] = e.X;
                    _pad[(int)(e.Name == "LeftStick" ? PadAxis.LeftY : PadAxis.RightY)] = e.Y;
                    break;
                case ScriptAction.Trigger:
                    _pad[(int)(e.Name == "LT" ? PadAxis.LeftTrigger : PadAxis.RightTrigger)] = e.X;
                    break;
                case ScriptAction.Choose:
                    Choose(e);
                    break;
                case ScriptAction.Type:
                    _typed += e.Name;
                    break;
                default:
                    // Any other action is a tap: pressed now, released by the next poll.
                    Press(e);
                    _releaseNext.Add((e.Key, e.Control));
                    break;
            }
        }
        Merge(real);
        // Appended after Merge, which overwrites TypedText with the real devices' text.
        _merged.TypedText += _typed;
        _typed = "";
        return _merged;
    }

    private void TakeShot(ScriptEvent e)
    {
        if (Shoot is { } shoot)
        {
            _engine.Log.Info($"input script line {e.Line}: shot {e.Name} at {e.Time:0.###} s in \"{_engine.ActiveScene.Name}\"");
            shoot(e.Name);
        }
        else if (!_toldShotsSkipped)
        {
            _toldShotsSkipped = true;
            _engine.Log.Info("input script: nothing is drawn in this run, so its shot lines are skipped");
        }
    }

    /// <summary>
    /// Sets the value directly, without a finger. The event must carry a control name.
    /// </summary>
    private void Choose(ScriptEvent e)
    {
        if (_engine.EventSystem.FindControl(e.Control!) is not Dropdown d)
        {
            _engine.Log.Warning($"input script line {e.Line}: no dropdown named '{e.Control}' is on screen at {e.Time:0.###} s");
            return;
        }
        int option = (int)e.X;
        // Options count from 0 but the warning counts from 1: X = 3 on a list of three is refused
        // as "3 options, not 4".
        if (option >= d.Options.Count)
        {
            _engine.Log.Warning($"input script line {e.Line}: the dropdown '{e.Control}' has {d.Options.Count} options, not {option + 1}");
            return;
        }
        d.IsExpanded = false;
        d.SetValue(option);
    }

    private void Press(ScriptEvent e)
    {
        if (e.Control is null)
        {
            _held.Add(e.Key);
            return;
        }
        var control = _engine.EventSystem.FindControl(e.Control);
        if (control is null)
        {
            _engine.Log.Warning($"input script line {e.Line}: no control named '{e.Control}' is on screen at {e.Time:0.###} s");
            return;
        }
        var at = _engine.EventSystem.TouchPointOf(control);
        // The touch point is worked out once, so the finger stays put if the control moves.
        // Pressing a control already held replaces its finger with a new id.
        _controlFingers[e.Control] = new Finger(_fingerIds++, at);
    }

    private void Release(Key key, string? control)
    {
        // Releasing something not held does nothing, and a control is let go by name even after it
        // has left the screen.
        if (control is null) _held.Remove(key);
        else _controlFingers.Remove(control);
    }

    private void Merge(InputSnapshot real)
    {
        _merged.Clear();
        _merged.Held.UnionWith(real.Held);
        _merged.Held.UnionWith(_held);
        _merged.TypedText = real.TypedText;
        _merged.MousePosition = real.MousePosition;
        _merged.MouseDelta = real.MouseDelta + _mouseMove;
        _merged.MouseWheel = real.MouseWheel;
        _merged.ScreenWidth = real.ScreenWidth;
        _merged.ScreenHeight = real.ScreenHeight;
        real.Pad.CopyTo(_merged.Pad, 0);
        for (int i = 0; i < _pad.Length; i++)
            if (_pad[i] is { } v) _merged.Pad[i] = v;
        _merged.Fingers.AddRange(real.Fingers);
        bool mouseFinger = real.Fingers.Exists(f => f.Id == 0);
        // A scripted left button also acts as finger 0 at the real pointer, unless the devices
        // already report that finger, so the id never appears twice because of the script.
        if (_held.Contains(Key.MouseLeft) && !mouseFinger) _merged.Fingers.Add(new Finger(0, real.MousePosition));
        foreach (var f in _controlFingers.Values) _merged.Fingers.Add(f);
        _mouseMove = Vector2.Zero;
    }
}

/// <summary>The headless devices: nothing held, a fixed screen size.</summary>
internal sealed class HeadlessInput(int width, int height) : IInputBackend
{
    /// <summary>
    /// ScriptPlayer only reads this and writes to its own snapshot, so scripted input does not
    /// build up here.
    /// </summary>
    private readonly InputSnapshot _state = new() { ScreenWidth = width, ScreenHeight = height };

    public InputSnapshot Poll() => _state;
}
