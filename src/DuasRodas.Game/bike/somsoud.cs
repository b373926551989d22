/*
 * Compares the body's speed with a threshold every frame and acts only when isObjectStopped
 * changes, so the sound does not restart while the bike stands still.
 */
using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Physics;

namespace DuasRodas.Game.bike;

/// <summary>A sound that plays once each time the bike comes to rest.</summary>
public sealed class somsoud : Behaviour
{
    public AudioSource? objectAudioSource;
    public Rigidbody? objectRigidbody;
    public float velocityThreshold = 0.1f;
    public float objectStopSoundVolume = 0.5f;
    public bool isObjectStopped;

    protected override void Update()
    {
        if (objectAudioSource is null || objectRigidbody is null) return;
        float s = objectRigidbody.Velocity.Length();
        // A speed equal to the threshold counts as rest. The flag starts false by default, so a
        // bike already standing plays the sound on the first update.
        if (s <= velocityThreshold && !isObjectStopped)
        {
            isObjectStopped = true;
            objectAudioSource.Volume = objectStopSoundVolume;
            objectAudioSource.Play();
        }
        else if (s > velocityThreshold && isObjectStopped)
        {
            // Moving off cuts a sound still playing and re-arms it for the next stop.
            isObjectStopped = false;
            objectAudioSource.Stop();
        }
    }
}
