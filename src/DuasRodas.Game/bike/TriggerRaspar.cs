/*
 * Reacts only to colliders tagged "Ground" in the part's trigger: the sound starts once on entry,
 * the sparks are asked to play for as long as contact lasts, and leaving stops both. The engine
 * callbacks just forward to the internal methods, which hold the logic.
 */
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

    protected override void OnTriggerEnter(Collider other) => Enter(other);

    protected override void OnTriggerStay(Collider other) => Stay(other);

    protected override void OnTriggerExit(Collider other) => Exit(other);

    internal void Enter(Collider other)
    {
        if (other.GameObject.CompareTag("Ground")) audioSource?.Play();
    }

    internal void Stay(Collider other)
    {
        if (!other.GameObject.CompareTag("Ground")) return;
        // Play is repeated here because Enter starts the sound alone.
        efeito?.Play();
        Engine.Log.Info("Rapando");
    }

    internal void Exit(Collider other)
    {
        if (!other.GameObject.CompareTag("Ground")) return;
        efeito?.Stop();
        audioSource?.Stop();
    }
}
