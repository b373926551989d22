using System.Numerics;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// The interface's event system: lays out the canvases of the active scene, turns touches (the mouse is
/// finger 0), the mouse wheel, typed text and control keys into presses, releases, clicks, drags and value
/// changes, and builds the display list the desktop draws.
/// </summary>
/// <remarks>
/// It runs in the frame's interface step (step 3), so handlers see this frame's input before <c>Update</c>.
/// Reached as <c>engine.EventSystem</c>; main thread only.
/// </remarks>
public sealed partial class EventSystem
{
    private readonly Engine _engine;
    private readonly Dictionary<int, Pointer> _pointers = [];
    private readonly List<int> _endedPointers = [];
    private readonly List<Selectable> _scratch = [];
    private readonly UiDisplayList _display = new();
    private Selectable? _hovered;
    private float _backspaceHeld;
    private float _backspaceRepeat;
    private Scenes.Scene? _scene;

    internal EventSystem(Engine engine)
    {
        _engine = engine;
        engine.AddInterfaceHook(Process);
    }

    /// <summary>Measures text for wrapping and fitting; the desktop sets its font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>The player's interface size on top of each canvas's own scale (1 normal, 0.75..1.5).</summary>
    public float InterfaceScale { get; set; } = 1f;

    /// <summary>Pixels a finger must move before a press over a scrolling list turns into a scroll.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>The text field that typing goes into, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>Puts typing into <paramref name="field"/> (null: into nothing), ending the edit of any other field.</summary>
    public void Focus(InputField? field)
    {
        if (Focused is { } f && f != field)
        {
            Focused = null;
            f.EndEdit();
        }
        if (field is null) return;
        field.Focus();
        Focused = field;
    }

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? Expanded { get; private set; }

    /// <summary>Seconds the caret has blinked for (the caret shows in the first half of each second).</summary>
    public float CaretClock { get; private set; }

    private sealed class Pointer
    {
        public Selectable? Target;
        public ScrollRect? Scroll;
        public Vector2 Start;
        public bool OverUi;
        public bool Dragging;
    }

    /// <summary>The interface step: layout, pointers, wheel, keys and typing.</summary>
    internal void Process()
    {
        var scene = _engine.ActiveScene;
        if (scene != _scene)
        {
            _scene = scene;
            _pointers.Clear();
            _hovered = null;
            Focused = null;
            Expanded = null;
        }
        Refresh();
        var input = _engine.Input;
        CaretClock = (CaretClock + _engine.Time.UnscaledDeltaTime) % 1f;
        if (Expanded is { } ex && (!ex.IsActiveAndEnabled || !ex.IsExpanded)) Expanded = null;

        for (int i = 0; i < input.TouchCount; i++) HandleTouch(input.GetTouch(i));
        foreach (var id in _endedPointers) _pointers.Remove(id);
        _endedPointers.Clear();

        Hover(input.MousePosition);
        if (input.MouseWheel != 0f && FindScrollAt(input.MousePosition) is { } sr)
            sr.ScrollBy(new Vector2(0f, -input.MouseWheel * sr.ScrollSensitivity));

        if (Expanded is { } open && input.GetKeyDown(Key.Escape)) CloseDropdown(open);
        Typing(input);
        Keys(scene, input);
        // What handlers changed (texts, shown panels) is laid out again before drawing.
    }

    private void HandleTouch(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                PointerDown(touch.FingerId, touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                PointerMove(touch.FingerId, touch.Position, touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
                PointerUp(touch.FingerId, touch.Position, click: true);
                break;
            default:
                PointerUp(touch.FingerId, touch.Position, click: false);
                break;
        }
    }

    private void PointerDown(int id, Vector2 pos)
    {
        var p = new Pointer { Start = pos };
        _pointers[id] = p;
        if (Expanded is { } open)
        {
            int option = DropdownOptionAt(open, pos);
            p.OverUi = true;
            if (option >= 0) open.SetValue(option);
            CloseDropdown(open);
            return; // The open list swallows the press, picked or not.
        }
        var hit = Raycast(pos, out bool over, out var scroll);
        p.OverUi = over;
        p.Scroll = scroll;
        if (Focused is { } f && f != hit)
        {
            Focused = null;
            f.EndEdit();
        }
        if (hit is null) return;
        p.Target = hit;
        if (hit is InputField field)
        {
            field.Focus();
            Focused = field;
        }
        hit.Hold();
        hit.OnDrag(pos);
    }

    private void PointerMove(int id, Vector2 pos, Vector2 delta)
    {
        if (!_pointers.TryGetValue(id, out var p)) return;
        if (p.Target is { } t && (t.IsDestroyed || !t.IsActiveAndEnabled)) p.Target = null;
        if (p.Target is Slider or Scrollbar)
        {
            p.Target.OnDrag(pos);
            return;
        }
        if (p.Scroll is not { } scroll || scroll.IsDestroyed) return;
        if (!p.Dragging && Vector2.Distance(pos, p.Start) > DragThreshold)
        {
            p.Dragging = true;
            // A press that turns into a scroll lets the control go without a click.
            p.Target?.Unhold(click: false);
            p.Target = null;
        }
        if (p.Dragging && delta != Vector2.Zero)
        {
            float scale = CanvasScale(scroll);
            scroll.ScrollBy(-delta / scale);
        }
    }

    private void PointerUp(int id, Vector2 pos, bool click)
    {
        if (!_pointers.TryGetValue(id, out var p)) return;
        _endedPointers.Add(id);
        if (p.Target is not { } t || t.IsDestroyed) return;
        bool over = click && Raycast(pos, out _, out _) == t;
        t.Unhold(over);
        if (t is Dropdown { IsExpanded: true } d) Expanded = d;
    }

    private void CloseDropdown(Dropdown d)
    {
        d.Hide();
        if (Expanded == d) Expanded = null;
    }

    private void Hover(Vector2 mouse)
    {
        var hit = Raycast(mouse, out _, out _);
        if (hit == _hovered) return;
        if (_hovered is not null) _hovered.IsHighlighted = false;
        _hovered = hit;
        if (hit is not null) hit.IsHighlighted = true;
    }

    private void Typing(InputState input)
    {
        if (Focused is not { } f) return;
        if (f.IsDestroyed || !f.IsActiveAndEnabled || !f.IsFocused)
        {
            Focused = null;
            return;
        }
        f.Type(input.TypedText);
        if (input.GetKey(Key.Backspace))
        {
            float dt = _engine.Time.UnscaledDeltaTime;
            if (input.GetKeyDown(Key.Backspace))
            {
                f.Backspace();
                _backspaceHeld = 0f;
                _backspaceRepeat = 0f;
            }
            else
            {
                // Held: repeat after half a second, twenty a second.
                _backspaceHeld += dt;
                if (_backspaceHeld > 0.5f && (_backspaceRepeat += dt) >= 0.05f)
                {
                    _backspaceRepeat = 0f;
                    f.Backspace();
                }
            }
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Tab))
        {
            Focused = null;
            f.EndEdit();
        }
    }

    private void Keys(Scenes.Scene scene, InputState input)
    {
        _scratch.Clear();
        foreach (var s in scene.Registry<Selectable>().Items) _scratch.Add(s);
        // Typing into a field keeps the keyboard from pressing controls; the game pad still does.
        bool typing = Focused is not null;
        foreach (var s in _scratch)
        {
            if (s.Keys.Count == 0 || s.IsDestroyed || !s.IsActiveAndEnabled) continue;
            bool held = false;
            foreach (var k in s.Keys)
            {
                if (typing && k < Key.PadA) continue;
                if (input.GetKey(k))
                {
                    held = true;
                    break;
                }
            }
            held &= s.IsInteractable();
            if (held && !s.KeyHeld)
            {
                s.KeyHeld = true;
                s.Hold();
                s.OnKeyStep();
            }
            else if (!held && s.KeyHeld)
            {
                s.KeyHeld = false;
                s.Unhold(click: s is Button or Toggle);
            }
        }
    }

    // ---- queries ----

    /// <summary>True when finger <paramref name="fingerId"/> went down on the interface (cameras leave such fingers alone).</summary>
    public bool IsPointerOverUi(int fingerId) => _pointers.TryGetValue(fingerId, out var p) && p.OverUi;

    /// <summary>True when a screen point is over an interface element that stops touches.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        if (Expanded is { } d && (DropdownOptionAt(d, screenPoint) >= 0)) return true;
        Raycast(screenPoint, out bool over, out _);
        return over;
    }

    /// <summary>The switched-on control called <paramref name="name"/> in the active scene, or null.</summary>
    public Selectable? FindControl(string name)
    {
        foreach (var s in _engine.ActiveScene.Registry<Selectable>().Items)
            if (s.Name == name && s.IsActiveAndEnabled && !s.IsDestroyed) return s;
        return null;
    }

    /// <summary>The screen point a script touches to press <paramref name="control"/>: the middle of its graphic.</summary>
    public Vector2 TouchPointOf(Selectable control) =>
        (control.TargetGraphic?.RectTransform ?? control.GetComponent<RectTransform>())?.ScreenRect.Center ?? Vector2.Zero;

    private static float CanvasScale(Component c) => c.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
}
