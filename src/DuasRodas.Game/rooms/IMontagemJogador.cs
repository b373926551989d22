using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.rooms;

/// <summary>
/// Fits the local player's own player object into the online map (cameras, screens, the city's activities) as it is
/// made, before anything on it wakes. The online map's builder registers one in the engine's services.
/// </summary>
public interface IMontagemJogador
{
    void Montar(GameObject jogador, int idBike);
}
