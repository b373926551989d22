using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress.custom;

/// <summary>Sits on the root of the player object: the helmet index this player sent to the room.</summary>
public class OnLine : Behaviour
{
    public int Capacete;
}
