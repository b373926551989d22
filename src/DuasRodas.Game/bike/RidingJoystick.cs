using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.bike;

/// <summary>
/// The riding screen's floating joystick: a finger that goes down inside its area becomes the stick's centre,
/// and dragging away from it gives the values (−1..1, up and right positive). The game pad's left stick also moves it.
/// </summary>
public sealed class RidingJoystick : Behaviour, IJoystickAxes
{
    /// <summary>The drag, in reference pixels, that gives a full value.</summary>
    public float radius = 90f;

    /// <summary>The drawn base and knob (optional); the base jumps to where the finger went down.</summary>
    public RectTransform? background;
    public RectTransform? knob;

    private int _finger = -1;
    private Vector2 _origin;
    private Vector2 _value;
    private Vector2 _restBase;

    public float Horizontal => _value.X;

    public float Vertical => _value.Y;

    protected override void Start()
    {
        if (background is not null) _restBase = background.AnchoredPosition;
    }

    protected override void Update()
    {
        var input = Engine.Input;
        var area = GetComponent<RectTransform>()?.ScreenRect ?? default;
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float r = MathF.Max(1f, radius * scale);
        bool held = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (_finger < 0 && t.Phase == TouchPhase.Began && area.Contains(t.Position) && !Engine.VirtualInput.IsFingerClaimed(t.FingerId))
            {
                _finger = t.FingerId;
                _origin = t.Position;
                Engine.VirtualInput.ClaimFinger(_finger);
            }
            if (t.FingerId != _finger) continue;
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Engine.VirtualInput.ReleaseFinger(_finger);
                _finger = -1;
                break;
            }
            var d = (t.Position - _origin) / r;
            if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
            _value = new Vector2(d.X, -d.Y);
            held = true;
        }
        if (!held)
        {
            var pad = new Vector2(input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
            _value = pad.LengthSquared() > 0.02f ? pad : Vector2.Zero;
        }
        if (knob is not null) knob.AnchoredPosition = new Vector2(_value.X, -_value.Y) * radius;
        if (background is not null)
            background.AnchoredPosition = held ? _restBase + (_origin - area.Center) / scale : _restBase;
    }
}
