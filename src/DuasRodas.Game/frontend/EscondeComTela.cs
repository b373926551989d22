using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.frontend;

/// <summary>
/// Hides <see cref="esconder"/> while the object it sits on shows: a menu screen with a 3D figure of its own puts the
/// stage's other figure (the bike stand) away and brings it back when the screen closes.
/// </summary>
public class EscondeComTela : Behaviour
{
    public GameObject? esconder;

    protected override void OnEnable() => esconder?.SetActive(false);

    protected override void OnDisable() => esconder?.SetActive(true);
}
