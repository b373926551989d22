using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Platform.Devices;

/// <summary>
/// An on-screen stick that appears where a finger lands inside its area and follows that finger until it lifts.
/// Without a finger it reads its keys (WASD by default) and a game-pad stick, so the same control drives the
/// game on a phone and on a desktop.
/// </summary>
/// <remarks>
/// The stick is read in the engine's interface step (after the physics steps, before <c>Update</c>): per-frame
/// work sees this frame's value and physics steps see the last frame's. The finger that holds the stick is
/// claimed in the virtual input, so camera dragging leaves it alone; a finger that went down on an interface control
/// never starts the stick. When its axis names are set, the stick
/// publishes its values as virtual axes (value and raw value alike). Hiding or disabling the stick lets its
/// finger go and puts its values, and the axes it publishes, back to 0.
/// </remarks>
public sealed class FloatingJoystick : Behaviour
{
    /// <summary>Where a finger may start the stick, as fractions of the screen: x, y of the top-left corner, width, height.</summary>
    public Vector4 Area = new(0f, 0.35f, 0.5f, 0.65f);

    /// <summary>Where the stick rests while no finger holds it, as fractions of the screen (its centre).</summary>
    public Vector2 RestPosition = new(0.14f, 0.75f);

    /// <summary>How far the knob travels from the centre for a full deflection, in pixels of the 1280 × 720 reference screen.</summary>
    public float Radius = 90f;

    /// <summary>Deflections shorter than this fraction of <see cref="Radius"/> read as 0.</summary>
    public float DeadZone = 0.08f;

    /// <summary>The virtual axis that receives the horizontal value; empty: none.</summary>
    public string HorizontalAxisName = "";

    /// <summary>The virtual axis that receives the vertical value; empty: none.</summary>
    public string VerticalAxisName = "";

    /// <summary>Keys that push the stick fully one way while no finger holds it; <see cref="Key.None"/> for none.</summary>
    public Key KeyUp = Key.W;
    public Key KeyDown = Key.S;
    public Key KeyLeft = Key.A;
    public Key KeyRight = Key.D;

    /// <summary>More keys (or pad buttons) for each direction, besides <see cref="KeyUp"/> and the others.</summary>
    public Key[] MoreUp = [];
    public Key[] MoreDown = [];
    public Key[] MoreLeft = [];
    public Key[] MoreRight = [];

    /// <summary>Which game-pad stick moves it while no finger holds it and no key is held.</summary>
    public FloatingJoystickPadStick PadStick = FloatingJoystickPadStick.Left;

    /// <summary>
    /// While this key or mouse button is held, mouse movement moves the stick (mouse look); <see cref="Key.None"/> turns it off.
    /// </summary>
    public Key MouseLookKey = Key.None;

    /// <summary>Stick deflection per pixel of mouse movement while mouse looking.</summary>
    public float MouseLookSensitivity = 0.08f;

    /// <summary>Also mouse look, without a key, while the cursor is locked (captured by the game).</summary>
    public bool MouseLookWhileLocked;

    /// <summary>Moving the mouse up pushes the stick down (flight-style look).</summary>
    public bool InvertMouseY;

    /// <summary>Whether the stick is drawn.</summary>
    public bool Visible = true;

    public Color BaseColor = new(0.08f, 0.1f, 0.14f, 0.45f);
    public Color KnobColor = new(1f, 1f, 1f, 0.75f);

    private readonly Action _poll;
    private Vector2 _value;
    private int _finger = -1;
    private Vector2 _origin;
    private Vector2 _knob;
    private bool _hooked;
    private Loop.Engine? _engine;

    public FloatingJoystick() => _poll = Poll;

    /// <summary>The horizontal value, −1..1, right positive.</summary>
    public float Horizontal => _value.X;

    /// <summary>The vertical value, −1..1, up positive.</summary>
    public float Vertical => _value.Y;

    /// <summary>Both values (x right, y up).</summary>
    public Vector2 Direction => _value;

    /// <summary>Whether a finger holds the stick.</summary>
    public bool IsHeld => _finger >= 0;

    /// <summary>The id of the finger that holds the stick; −1 when none does.</summary>
    public int FingerId => _finger;

    /// <summary>The stick's centre on the screen, in pixels (where the finger landed, or the rest position).</summary>
    public Vector2 ScreenOrigin => _origin;

    /// <summary>The knob's centre on the screen, in pixels.</summary>
    public Vector2 ScreenKnob => _knob;

    protected internal override void OnEnable()
    {
        _engine = Engine;
        if (!_hooked)
        {
            // After the interface's own event handling, so a finger that went down on a button is known as such.
            _engine.AddInterfaceHook(_poll, order: 10);
            _hooked = true;
        }
        PlaceAtRest();
    }

    protected internal override void OnDisable()
    {
        if (_hooked && _engine is not null)
        {
            _engine.RemoveInterfaceHook(_poll);
            _hooked = false;
        }
        LetGo();
        _value = Vector2.Zero;
        Publish();
    }

    protected internal override void OnDestroy() => OnDisable();

    private void Poll()
    {
        var engine = _engine;
        if (engine is null || !IsActiveAndEnabled) return;
        var input = engine.Input;
        float scale = input.ScreenHeight / 720f;
        float radius = MathF.Max(1f, Radius * scale);

        if (_finger >= 0 && !FollowFinger(input, radius)) LetGo();
        if (_finger < 0) TryCatchFinger(input);

        if (_finger >= 0)
        {
            _value = Deflection(_knob - _origin, radius);
        }
        else
        {
            PlaceAtRest();
            _value = FromDevices(input);
            _knob = _origin + new Vector2(_value.X, -_value.Y) * radius;
        }
        Publish();
    }

    /// <summary>Moves the knob with the holding finger; false once the finger has lifted.</summary>
    private bool FollowFinger(InputState input, float radius)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId != _finger) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
            var offset = t.Position - _origin;
            float len = offset.Length();
            _knob = len > radius ? _origin + offset / len * radius : t.Position;
            return true;
        }
        return false;
    }

    private void TryCatchFinger(InputState input)
    {
        var vi = _engine!.VirtualInput;
        var ui = _engine.EventSystem;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began || vi.IsFingerClaimed(t.FingerId) || ui.IsPointerOverUi(t.FingerId)) continue;
            float fx = t.Position.X / w, fy = t.Position.Y / h;
            if (fx < Area.X || fx > Area.X + Area.Z || fy < Area.Y || fy > Area.Y + Area.W) continue;
            _finger = t.FingerId;
            vi.ClaimFinger(_finger);
            _origin = t.Position;
            _knob = t.Position;
            return;
        }
    }

    private void LetGo()
    {
        if (_finger >= 0) _engine?.VirtualInput.ReleaseFinger(_finger);
        _finger = -1;
        PlaceAtRest();
    }

    private void PlaceAtRest()
    {
        var input = _engine?.Input;
        float w = input?.ScreenWidth ?? 1280, h = input?.ScreenHeight ?? 720;
        _origin = new Vector2(RestPosition.X * w, RestPosition.Y * h);
        _knob = _origin;
    }

    /// <summary>The stick value of a knob offset in screen pixels (y down): clamped to the unit circle, y flipped, dead zone applied.</summary>
    public Vector2 Deflection(Vector2 offset, float radius)
    {
        var v = new Vector2(offset.X, -offset.Y) / radius;
        float len = v.Length();
        if (len > 1f) v /= len;
        return len < DeadZone ? Vector2.Zero : v;
    }

    private Vector2 FromDevices(InputState input)
    {
        float kx = (Held(input, KeyRight, MoreRight) ? 1f : 0f) - (Held(input, KeyLeft, MoreLeft) ? 1f : 0f);
        float ky = (Held(input, KeyUp, MoreUp) ? 1f : 0f) - (Held(input, KeyDown, MoreDown) ? 1f : 0f);
        if (kx != 0f || ky != 0f) return new Vector2(kx, ky);

        if ((MouseLookKey != Key.None && input.GetKey(MouseLookKey)) || (MouseLookWhileLocked && input.CursorLocked))
        {
            var m = new Vector2(input.MouseDelta.X, InvertMouseY ? input.MouseDelta.Y : -input.MouseDelta.Y) * MouseLookSensitivity;
            if (m != Vector2.Zero) return new Vector2(System.Math.Clamp(m.X, -1f, 1f), System.Math.Clamp(m.Y, -1f, 1f));
        }

        var pad = PadStick switch
        {
            FloatingJoystickPadStick.Left => new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY)),
            FloatingJoystickPadStick.Right => new Vector2(input.GetPadAxis(PadAxis.RightX), input.GetPadAxis(PadAxis.RightY)),
            _ => Vector2.Zero,
        };
        float plen = pad.Length();
        if (plen > 1f) pad /= plen;
        return plen < 0.15f ? Vector2.Zero : pad;
    }

    private static bool Held(InputState input, Key key) => key != Key.None && input.GetKey(key);

    private static bool Held(InputState input, Key key, Key[] more)
    {
        if (Held(input, key)) return true;
        foreach (var k in more)
            if (Held(input, k)) return true;
        return false;
    }

    private void Publish()
    {
        var vi = _engine?.VirtualInput;
        if (vi is null) return;
        if (HorizontalAxisName.Length > 0) vi.RegisterAxis(HorizontalAxisName).Update(_value.X);
        if (VerticalAxisName.Length > 0) vi.RegisterAxis(VerticalAxisName).Update(_value.Y);
    }

    protected internal override void OnOverlay(Overlay overlay)
    {
        if (!Visible) return;
        float scale = overlay.ScreenHeight / 720f;
        float r = Radius * scale;
        float knob = r * 0.45f;
        var ring = IsHeld ? BaseColor : BaseColor.WithAlpha(BaseColor.A * 0.6f);
        overlay.DrawTexture(_origin.X - r, _origin.Y - r, 2f * r, 2f * r, FloatingJoystickLook.Ring, ring);
        overlay.DrawTexture(_knob.X - knob, _knob.Y - knob, 2f * knob, 2f * knob, FloatingJoystickLook.Disc, KnobColor);
    }
}
