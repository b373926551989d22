namespace DuasRodas.Platform.Devices;

/// <summary>Which game-pad stick a <see cref="FloatingJoystick"/> follows.</summary>
public enum FloatingJoystickPadStick
{
    None,
    Left,
    Right,
}
