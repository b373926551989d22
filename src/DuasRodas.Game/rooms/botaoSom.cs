using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Game.rooms;

/// <summary>
/// The sounds a player's bike makes on every client while its rider holds and lets go of the forward control; at most
/// one of the two plays at a time.
/// </summary>
public sealed class botaoSom : Behaviour
{
    /// <summary>The name of the riding screen's forward control.</summary>
    public const string ForwardControl = "ForwardArrowButton";

    public NetworkView? netView;
    public AudioSource? buttonPressSound;
    public AudioSource? buttonReleaseSound;
    public AudioSource? currentlyPlayingSound;

    protected override void Start()
    {
        if (netView is not { IsMine: true }) return;
        foreach (var forward in Scene!.FindAll<OnButton>(includeInactive: true)) forward.ButtonSound = this;
    }

    [Replicated]
    public void PlayButtonPressSound() => Play(buttonPressSound);

    [Replicated]
    public void PlayButtonReleaseSound() => Play(buttonReleaseSound);

    private void Play(AudioSource? sound)
    {
        currentlyPlayingSound?.Stop();
        sound?.Play();
        currentlyPlayingSound = sound;
    }
}
