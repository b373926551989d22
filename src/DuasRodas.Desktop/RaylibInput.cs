using System.Numerics;
using System.Text;
using DuasRodas.Platform.Input;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>Reads the keyboard, the mouse (the held left button is finger 0) and the first game pad connected (looked for every frame) from raylib.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private readonly InputSnapshot _s = new();
    private readonly StringBuilder _typed = new();
    private bool _locked;
    private int _pad = -1;

    /// <summary>Called with the pad's name when one is found, and with null when the last one goes away.</summary>
    public Action<string?>? PadChanged { get; set; }

    private static int FirstPad()
    {
        for (int i = 0; i < 4; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    public InputSnapshot Poll()
    {
        _s.Clear();
        foreach (var (key, rk) in KeyMap.Keyboard)
            if (Raylib.IsKeyDown(rk)) _s.Held.Add(key);
        foreach (var (key, mb) in KeyMap.Mouse)
            if (Raylib.IsMouseButtonDown(mb)) _s.Held.Add(key);
        // Looked for every frame, so a pad plugged in (or swapped) mid-game is used at once.
        int pad = FirstPad();
        if (pad != _pad)
        {
            _pad = pad;
            PadChanged?.Invoke(pad >= 0 ? Raylib.GetGamepadName_(pad) : null);
        }
        if (pad >= 0) PadMapping.Apply(_s, b => Raylib.IsGamepadButtonDown(pad, b), a => Raylib.GetGamepadAxisMovement(pad, a));
        _s.MousePosition = Raylib.GetMousePosition();
        _s.MouseDelta = Raylib.GetMouseDelta();
        _s.MouseWheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsMouseButtonDown(MouseButton.Left) && !_locked) _s.Fingers.Add(new Finger(0, _s.MousePosition));
        _s.ScreenWidth = Raylib.GetScreenWidth();
        _s.ScreenHeight = Raylib.GetScreenHeight();
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c < 0x110000) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) _s.TypedText = _typed.ToString();
        return _s;
    }

    public void SetCursorLock(bool locked)
    {
        if (locked == _locked) return;
        _locked = locked;
        if (locked) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}
