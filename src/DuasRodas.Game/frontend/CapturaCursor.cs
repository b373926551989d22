using DuasRodas.Game.progress;
using DuasRodas.Platform.Devices;
using DuasRodas.Platform.Input;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.frontend;

/// <summary>
/// On foot, a click on the world captures the cursor and the mouse then turns the camera without a button held;
/// Esc frees it (and leaving the screen does). The camera stick also takes the player's mouse sensitivity and invert.
/// </summary>
public sealed class CapturaCursor : Behaviour
{
    /// <summary>The camera stick's mouse deflection per pixel at sensitivity 1.</summary>
    public const float BaseSensitivity = 0.08f;

    public FloatingJoystick? camera;

    protected override void Update()
    {
        var input = Engine.Input;
        if (camera is not null)
        {
            camera.MouseLookSensitivity = BaseSensitivity * Math.Clamp(Engine.Prefs.GetFloat(PrefKeys.MouseSensitivity, 1f), TelaControles.MinSensibilidade, TelaControles.MaxSensibilidade);
            camera.InvertMouseY = Engine.Prefs.GetInt(PrefKeys.MouseInvert, 0) == 1;
            camera.MouseLookWhileLocked = true;
        }
        if (input.CursorLocked)
        {
            if (input.GetKeyDown(Key.Escape) || Engine.Time.TimeScale == 0f) input.SetCursorLock(false);
            return;
        }
        if (input.GetMouseButtonDown(0) && Engine.Time.TimeScale > 0f && !Engine.EventSystem.IsOverUi(input.MousePosition))
            input.SetCursorLock(true);
    }

    protected override void OnDisable()
    {
        if (Scene is not null && Engine.Input.CursorLocked) Engine.Input.SetCursorLock(false);
    }
}
