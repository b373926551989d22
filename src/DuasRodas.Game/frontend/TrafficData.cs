using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>Marks a traffic object of a scene; it has no behaviour of its own.</summary>
public class TrafficData : Behaviour
{
}
