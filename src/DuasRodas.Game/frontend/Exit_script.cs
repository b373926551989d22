/*
 * Ends the game through the engine when button_exit is called.
 */
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>The quit button.</summary>
public class Exit_script : Behaviour
{
    public void button_exit() => Engine.Quit();
}
