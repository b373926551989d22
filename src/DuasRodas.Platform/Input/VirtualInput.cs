namespace DuasRodas.Platform.Input;

/// <summary>A named on-screen axis (one direction of a stick).</summary>
public sealed class VirtualAxis(string name)
{
    public string Name { get; } = name;

    /// <summary>The value the game reads, −1..1.</summary>
    public float Value { get; private set; }

    /// <summary>The unfiltered value.</summary>
    public float RawValue { get; private set; }

    public void Update(float value) => Update(value, value);

    public void Update(float value, float raw)
    {
        Value = System.Math.Clamp(value, -1f, 1f);
        RawValue = System.Math.Clamp(raw, -1f, 1f);
    }
}

/// <summary>A named on-screen button; several sources (a touch, a key) may hold it at once.</summary>
public sealed class VirtualButton(string name, VirtualInput owner)
{
    private int _holders;
    private long _downFrame = -1;
    private long _upFrame = -1;

    public string Name { get; } = name;

    public bool Held => _holders > 0;

    public bool WentDown => _downFrame == owner.FrameNumber;

    public bool WentUp => _upFrame == owner.FrameNumber;

    public void Press()
    {
        if (_holders++ == 0) _downFrame = owner.FrameNumber;
    }

    public void Release()
    {
        if (_holders == 0) return;
        if (--_holders == 0) _upFrame = owner.FrameNumber;
    }

    /// <summary>Lets go whatever holds it.</summary>
    public void ReleaseAll()
    {
        if (_holders == 0) return;
        _holders = 0;
        _upFrame = owner.FrameNumber;
    }
}

/// <summary>
/// The on-screen virtual input: sticks and buttons registered by name, read by name.
/// </summary>
/// <remarks>A name nobody registered reads as 0 and not held.</remarks>
public sealed class VirtualInput
{
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    private readonly HashSet<int> _claimedFingers = [];

    internal long FrameNumber { get; private set; }

    internal void BeginFrame() => FrameNumber++;

    public VirtualAxis RegisterAxis(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new VirtualAxis(name);
            _axes[name] = a;
        }
        return a;
    }

    public void UnregisterAxis(string name) => _axes.Remove(name);

    public VirtualButton RegisterButton(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new VirtualButton(name, this);
            _buttons[name] = b;
        }
        return b;
    }

    public void UnregisterButton(string name) => _buttons.Remove(name);

    public bool AxisExists(string name) => _axes.ContainsKey(name);

    public bool ButtonExists(string name) => _buttons.ContainsKey(name);

    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? a.RawValue : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.WentDown;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.WentUp;

    public void SetAxis(string name, float value) => RegisterAxis(name).Update(value);

    public void PressButton(string name) => RegisterButton(name).Press();

    public void ReleaseButton(string name) => RegisterButton(name).Release();

    /// <summary>Marks a finger as held by a stick, so camera dragging leaves it alone.</summary>
    public void ClaimFinger(int fingerId) => _claimedFingers.Add(fingerId);

    public void ReleaseFinger(int fingerId) => _claimedFingers.Remove(fingerId);

    public bool IsFingerClaimed(int fingerId) => _claimedFingers.Contains(fingerId);

    /// <summary>Forgets every stick and button (a new scene brings its own).</summary>
    public void Clear()
    {
        _axes.Clear();
        _buttons.Clear();
        _claimedFingers.Clear();
    }
}
