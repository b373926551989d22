using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.character;

/// <summary>Hides an object while its control is pressed.</summary>
public sealed class pertacortebutt : Behaviour
{
    public GameObject? objectToToggle;

    /// <summary>Press of the control.</summary>
    public void OnPointerDown() => objectToToggle?.SetActive(false);

    /// <summary>Release of the control.</summary>
    public void OnPointerUp() => objectToToggle?.SetActive(true);
}
