using System.Numerics;
using System.Text;
using DuasRodas.Platform.Input;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>Reads the keyboard, the mouse (the held left button is finger 0) and the first game pad from raylib.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private readonly InputSnapshot _s = new();
    private readonly StringBuilder _typed = new();
    private bool _locked;

    public InputSnapshot Poll()
    {
        _s.Clear();
        foreach (var (key, rk) in KeyMap.Keyboard)
            if (Raylib.IsKeyDown(rk)) _s.Held.Add(key);
        foreach (var (key, mb) in KeyMap.Mouse)
            if (Raylib.IsMouseButtonDown(mb)) _s.Held.Add(key);
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (key, pb) in KeyMap.Pad)
                if (Raylib.IsGamepadButtonDown(0, pb)) _s.Held.Add(key);
            _s.Pad[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            _s.Pad[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            _s.Pad[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            _s.Pad[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // raylib gives triggers −1 (free) to 1 (pulled).
            _s.Pad[(int)PadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            _s.Pad[(int)PadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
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
