/*
 * Holds the text element that displays the line, with no logic itself.
 */
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>One chat line.</summary>
public sealed class Message : Behaviour
{
    public Text MyMessage = null!;
}
