using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Particles;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>Sparks and a scraping sound while a part of the bike drags on the ground.</summary>
public sealed class TriggerRaspar : Behaviour
{
    public ParticleSystem? efeito;
    public AudioSource? audioSource;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Ground")) audioSource?.Play();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.GameObject.CompareTag("Ground")) return;
        efeito?.Play();
        Engine.Log.Info("Rapando");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag("Ground")) return;
        efeito?.Stop();
        audioSource?.Stop();
    }
}
