using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>Behind the riding screen's get-off buttons.</summary>
public sealed class descermoto : Behaviour
{
    /// <summary>The on-foot rider (the object with <see cref="subirmotoca"/>).</summary>
    public GameObject Player = null!;

    public void sair() => Player.GetComponent<subirmotoca>()!.SairdoCarro();

    public void adsex() => Player.GetComponent<subirmotoca>()!.SairdoCarro();

    public void ShowBanner() { }

    public void HideBanner() { }
}
