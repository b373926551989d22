using DuasRodas.Platform.Input;
using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Scenes;

namespace DuasRodas.Game.Tests.Character;

/// <summary>An engine on a temporary data folder with scripted input, stepped by hand with a fixed frame time.</summary>
public sealed class CharacterTestEngine(SceneList? scenes = null) : HeadlessGame("char", scenes)
{
    /// <summary>Every log line written since the engine was made, with its level.</summary>
    public new IReadOnlyList<(LogLevel Level, string Line)> Lines => Entries;

    /// <summary>
    /// Presses (or releases) a virtual button in the next frame's interface step, as an on-screen control does, so that
    /// "went down in this frame" holds for that frame's update.
    /// </summary>
    public void PressInNextFrame(string button, bool press = true)
    {
        Action? hook = null;
        hook = () =>
        {
            if (press) Engine.VirtualInput.PressButton(button);
            else Engine.VirtualInput.ReleaseButton(button);
            Engine.RemoveInterfaceHook(hook!);
        };
        Engine.AddInterfaceHook(hook);
    }

    /// <summary>Presses a virtual button for one frame (down in the first, up in the second).</summary>
    public void Tap(string button, float dt = 0.02f)
    {
        PressInNextFrame(button);
        Step(1, dt);
        PressInNextFrame(button, press: false);
        Step(1, dt);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, string what, int maxFrames = 5_000, float dt = 0.02f) =>
        StepUntilCore(condition, what, maxFrames, dt);
}
