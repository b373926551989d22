using System.Numerics;

namespace DuasRodas.Platform.Input;

/// <summary>
/// The input of this frame: keys held, pressed and released, keyboard axes, the mouse and touches.
/// </summary>
/// <remarks>Read on the main thread; it changes only at the start of a frame.</remarks>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _previous = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _fingerPositions = [];
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private readonly float[] _pad = new float[6];

    /// <summary>How fast a smoothed keyboard axis moves towards its target, per second.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>How fast a smoothed keyboard axis falls back to 0, per second.</summary>
    public float AxisGravity { get; set; } = 3f;

    /// <summary>Mouse axes per pixel moved.</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float MouseWheel { get; private set; }

    public string TypedText { get; private set; } = "";

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool CursorLocked { get; private set; }

    internal IInputBackend? Backend { get; set; }

    public void SetCursorLock(bool locked)
    {
        CursorLocked = locked;
        Backend?.SetCursorLock(locked);
    }

    internal void BeginFrame(InputSnapshot s, float unscaledDelta)
    {
        _previous.Clear();
        _previous.UnionWith(_held);
        _held.Clear();
        _held.UnionWith(s.Held);
        MousePosition = s.MousePosition;
        MouseDelta = s.MouseDelta;
        MouseWheel = s.MouseWheel;
        TypedText = s.TypedText;
        ScreenWidth = System.Math.Max(1, s.ScreenWidth);
        ScreenHeight = System.Math.Max(1, s.ScreenHeight);
        s.Pad.CopyTo(_pad, 0);
        UpdateTouches(s);
        UpdateSmoothed("Horizontal", unscaledDelta);
        UpdateSmoothed("Vertical", unscaledDelta);
    }

    private void UpdateTouches(InputSnapshot s)
    {
        _touches.Clear();
        foreach (var f in s.Fingers)
        {
            if (_fingerPositions.TryGetValue(f.Id, out var old))
            {
                var d = f.Position - old;
                _touches.Add(new Touch(f.Id, f.Position, d, d == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(f.Id, f.Position, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var (id, pos) in _fingerPositions)
        {
            bool still = false;
            foreach (var f in s.Fingers)
            {
                if (f.Id == id)
                {
                    still = true;
                    break;
                }
            }
            if (!still) _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
        }
        _fingerPositions.Clear();
        foreach (var f in s.Fingers) _fingerPositions[f.Id] = f.Position;
    }

    // ---- keys ----

    public bool GetKey(Key key) => _held.Contains(key);

    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);

    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);

    public bool AnyKey => _held.Count > 0;

    /// <summary>A key, mouse button or pad button that went down this frame (the lowest one when several did).</summary>
    public bool TryGetKeyDown(out Key key)
    {
        key = Key.None;
        foreach (var k in _held)
            if (!_previous.Contains(k) && (key == Key.None || k < key)) key = k;
        return key != Key.None;
    }

    /// <summary>
    /// True when a keyboard key or pad button went down this frame, or a pad stick or trigger is pushed past
    /// <paramref name="axisThreshold"/>; mouse buttons do not count. <paramref name="pad"/> tells whether the pad did it.
    /// </summary>
    public bool KeyboardOrPadUsed(out bool pad, float axisThreshold = 0.3f)
    {
        pad = false;
        bool used = false;
        foreach (var k in _held)
        {
            if (k is Key.MouseLeft or Key.MouseRight or Key.MouseMiddle || _previous.Contains(k)) continue;
            used = true;
            if (k >= Key.PadA) pad = true;
        }
        foreach (float v in _pad)
        {
            if (MathF.Abs(v) <= axisThreshold) continue;
            used = true;
            pad = true;
        }
        return used;
    }

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    private static Key MouseKey(int button) => button switch
    {
        0 => Key.MouseLeft,
        1 => Key.MouseRight,
        _ => Key.MouseMiddle,
    };

    public float GetPadAxis(PadAxis axis) => _pad[(int)axis];

    // ---- axes ----

    /// <summary>An axis without smoothing: −1, 0 or 1 from keys, or the stick's value.</summary>
    public float GetAxisRaw(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                float k = (Held(Key.D, Key.Right) ? 1f : 0f) - (Held(Key.A, Key.Left) ? 1f : 0f);
                return k != 0f ? k : Dead(_pad[(int)PadAxis.LeftX]);
            }
            case "Vertical":
            {
                float k = (Held(Key.W, Key.Up) ? 1f : 0f) - (Held(Key.S, Key.Down) ? 1f : 0f);
                return k != 0f ? k : Dead(_pad[(int)PadAxis.LeftY]);
            }
            case "Mouse X":
                return MouseDelta.X * MouseSensitivity + Dead(_pad[(int)PadAxis.RightX]);
            case "Mouse Y":
                return -MouseDelta.Y * MouseSensitivity + Dead(_pad[(int)PadAxis.RightY]);
            case "Mouse ScrollWheel":
                return MouseWheel * 0.1f;
            default:
                return 0f;
        }
    }

    /// <summary>An axis as a player feels it: keyboard axes ease towards their keys and back to 0; mouse axes are raw.</summary>
    public float GetAxis(string name) => _smoothed.TryGetValue(name, out var v) ? v : GetAxisRaw(name);

    private void UpdateSmoothed(string name, float dt)
    {
        float target = GetAxisRaw(name);
        _smoothed.TryGetValue(name, out float v);
        if (target == 0f)
        {
            float step = AxisGravity * dt;
            v = MathF.Abs(v) <= step ? 0f : v - MathF.Sign(v) * step;
        }
        else
        {
            // Reversing snaps through zero, as players expect from a keyboard.
            if (MathF.Sign(v) != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
            float step = AxisSensitivity * dt;
            v = MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
        }
        _smoothed[name] = v;
    }

    private bool Held(Key a, Key b) => _held.Contains(a) || _held.Contains(b);

    private static float Dead(float v) => MathF.Abs(v) < 0.15f ? 0f : v;
}
