using DuasRodas.Platform.Loop;

namespace DuasRodas.Game.frontend;

/// <summary>
/// The keys of what the program does for the game rather than the game itself: full screen and the screenshot. Their
/// inputs are actions of <see cref="ControlBindings"/> ("TelaCheia", "Captura"), so the player can change them like
/// any other; each frame's interface step notes a press here, and the program takes it after the frame.
/// </summary>
/// <remarks>One per engine (<see cref="Install"/>); main thread only.</remarks>
public sealed class ProgramKeys
{
    private ProgramKeys()
    {
    }

    /// <summary>The full-screen action was pressed since the program last took it.</summary>
    public bool FullScreenPressed { get; private set; }

    /// <summary>The screenshot action was pressed since the program last took it.</summary>
    public bool ScreenshotPressed { get; private set; }

    /// <summary>Registers the engine's program keys and watches their actions every frame.</summary>
    public static ProgramKeys Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var keys = new ProgramKeys();
        engine.Services.Register(keys);
        engine.AddInterfaceHook(() => keys.Watch(engine));
        return keys;
    }

    private void Watch(Engine engine)
    {
        var bindings = ControlBindings.For(engine);
        // While the controls screen waits for a key, the key is its answer.
        if (bindings.Capturing(engine.Time.FrameCount)) return;
        FullScreenPressed |= bindings.WentDown(engine.Input, "TelaCheia");
        ScreenshotPressed |= bindings.WentDown(engine.Input, "Captura");
    }

    /// <summary>True once for each press of the full-screen action.</summary>
    public bool TakeFullScreen()
    {
        bool pressed = FullScreenPressed;
        FullScreenPressed = false;
        return pressed;
    }

    /// <summary>True once for each press of the screenshot action.</summary>
    public bool TakeScreenshot()
    {
        bool pressed = ScreenshotPressed;
        ScreenshotPressed = false;
        return pressed;
    }
}
