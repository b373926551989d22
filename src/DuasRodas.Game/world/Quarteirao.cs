using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.world;

/// <summary>A city block whose direct children, in child order, are the waypoints of its pedestrian route.</summary>
public sealed class Quarteirao : Component
{
    /// <summary>The waypoints of the route, in order.</summary>
    public ListView<Transform> Rota => Transform.Children;
}
