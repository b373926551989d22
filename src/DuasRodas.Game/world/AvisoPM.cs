using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.world;

/// <summary>
/// Puts the police alert away once the bike is in none of the alert zones: the zones show it while the bike is
/// inside and nothing else would hide it again.
/// </summary>
public sealed class AvisoPM : Behaviour
{
    public OffCanvas[] zonas = [];
    public GameObject? aviso;

    protected override void LateUpdate()
    {
        if (aviso is null || !aviso.ActiveSelf) return;
        foreach (var z in zonas)
            if (z.ToDentro) return;
        aviso.SetActive(false);
    }
}
