using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Game.world;

/// <summary>Marks a waypoint of a pedestrian route for the tools; it has no behaviour in the game.</summary>
public sealed class awaypoint : Component
{
    /// <summary>A start point of a route.</summary>
    public bool inicio;

    /// <summary>The colour the tools mark it with: yellow for a start point, blue otherwise.</summary>
    public Color Cor => inicio ? Color.Yellow : Color.Blue;
}
