using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.character;

/// <summary>Plays one or two sounds while its control is held, starting both again each time the first one ends.</summary>
public sealed class SoundAndDisableScriptButton : Behaviour
{
    public Button? button;
    public AudioSource? audioSource;
    public AudioSource? audioSource1;
    public AudioClip? audioClip;
    public AudioClip? audioClip1;
    public bool isPressed;

    /// <summary>Press of the control.</summary>
    public void OnPointerDown() => isPressed = true;

    /// <summary>Release of the control.</summary>
    public void OnPointerUp() => isPressed = false;

    protected override void Update()
    {
        if (isPressed)
        {
            if (audioSource is null || audioSource.IsPlaying) return;
            audioSource.Clip = audioClip;
            audioSource.Play();
            if (audioSource1 is not null)
            {
                audioSource1.Clip = audioClip1;
                audioSource1.Play();
            }
        }
        else
        {
            audioSource1?.Stop();
            audioSource?.Stop();
        }
    }
}
