namespace DuasRodas.Game.bike;

/// <summary>What the riding controls read from an on-screen stick: each value −1..1, up and right positive.</summary>
public interface IJoystickAxes
{
    float Horizontal { get; }

    float Vertical { get; }
}
