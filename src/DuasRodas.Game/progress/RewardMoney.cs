using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.progress;

/// <summary>Marks the money-reward object of a scene; it has no behaviour of its own.</summary>
public class RewardMoney : Behaviour
{
}
