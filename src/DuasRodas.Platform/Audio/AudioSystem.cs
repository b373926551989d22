using System.Runtime.CompilerServices;
using DuasRodas.Platform.Loop;

namespace DuasRodas.Platform.Audio;

/// <summary>The engine's audio: the global volume and the one-shot sounds waiting to be mixed.</summary>
/// <remarks>Reached as <c>engine.Audio</c>. The volume is not stored: each run starts at 1.</remarks>
public sealed class AudioSystem
{
    private readonly List<OneShot> _oneShots = [];

    /// <summary>The global volume (the listener's), 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = System.Math.Clamp(value, 0f, 1f);
    }

    private float _volume = 1f;

    /// <summary>Pauses every sound.</summary>
    public bool Paused { get; set; }

    /// <summary>A sound to play once from a source.</summary>
    public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float Volume);

    internal void QueueOneShot(AudioSource source, AudioClip clip, float volume) => _oneShots.Add(new OneShot(source, clip, volume));

    /// <summary>Hands the one-shots queued since the last call to the mixer.</summary>
    public void TakeOneShots(List<OneShot> into)
    {
        into.AddRange(_oneShots);
        _oneShots.Clear();
    }
}

/// <summary>The audio state that belongs to an engine.</summary>
public static class AudioExtensions
{
    private static readonly ConditionalWeakTable<Engine, AudioSystem> Systems = new();

    extension(Engine engine)
    {
        /// <summary>The engine's audio: global volume and pause.</summary>
        public AudioSystem Audio => Systems.GetValue(engine, static _ => new AudioSystem());
    }
}
