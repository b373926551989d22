using System.Numerics;

namespace DuasRodas.Platform.Input;

/// <summary>Where a touch is in its life.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen (the mouse is finger 0). Positions are screen pixels, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A finger held on the screen, as a back end reports it.</summary>
public readonly record struct Finger(int Id, Vector2 Position);

/// <summary>Game-pad axes.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>The raw state of every input device at the start of a frame, as the back end reads it.</summary>
public sealed class InputSnapshot
{
    /// <summary>Keys and buttons held now.</summary>
    public HashSet<Key> Held { get; } = [];

    /// <summary>Text typed since the last frame.</summary>
    public string TypedText { get; set; } = "";

    public Vector2 MousePosition { get; set; }

    /// <summary>How far the mouse moved since the last frame, in pixels (y down).</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    /// <summary>Fingers down now (the desktop reports the held left mouse button as finger 0); phases are worked out by the engine.</summary>
    public List<Finger> Fingers { get; } = [];

    /// <summary>Game-pad axes, −1..1 (y up for the sticks), triggers 0..1.</summary>
    public float[] Pad { get; } = new float[6];

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public void Clear()
    {
        Held.Clear();
        TypedText = "";
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        Fingers.Clear();
        Array.Clear(Pad);
    }
}

/// <summary>Where the engine reads input from, once per frame.</summary>
public interface IInputBackend
{
    /// <summary>The devices' state now; the engine reads it and does not keep it past the frame.</summary>
    InputSnapshot Poll();

    /// <summary>Locks (hides and holds) the cursor or frees it.</summary>
    void SetCursorLock(bool locked) { }
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NullInputBackend : IInputBackend
{
    private readonly InputSnapshot _empty = new();

    public InputSnapshot Poll() => _empty;
}

/// <summary>Input that a test (or an input script) sets by hand, frame by frame.</summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    public InputSnapshot State { get; } = new();

    public bool CursorLocked { get; private set; }

    public InputSnapshot Poll()
    {
        var copy = new InputSnapshot
        {
            MousePosition = State.MousePosition,
            MouseDelta = State.MouseDelta,
            MouseWheel = State.MouseWheel,
            TypedText = State.TypedText,
            ScreenWidth = State.ScreenWidth,
            ScreenHeight = State.ScreenHeight,
        };
        copy.Held.UnionWith(State.Held);
        copy.Fingers.AddRange(State.Fingers);
        State.Pad.CopyTo(copy.Pad, 0);
        // Movement and typing are reported once.
        State.MouseDelta = Vector2.Zero;
        State.MouseWheel = 0f;
        State.TypedText = "";
        return copy;
    }

    public void Press(Key key) => State.Held.Add(key);

    public void Release(Key key) => State.Held.Remove(key);

    /// <summary>Puts finger <paramref name="id"/> down at (or moves it to) <paramref name="position"/>.</summary>
    public void FingerDown(int id, Vector2 position)
    {
        State.Fingers.RemoveAll(f => f.Id == id);
        State.Fingers.Add(new Finger(id, position));
    }

    public void FingerUp(int id) => State.Fingers.RemoveAll(f => f.Id == id);

    public void SetCursorLock(bool locked) => CursorLocked = locked;
}
