using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Audio;

/// <summary>
/// Plays a clip: play, pause, resume, stop, loop, volume, pitch and the play position. Its clock runs on real
/// (unscaled) frame time times the pitch, so whether it is playing and where it is are known headless too; the
/// desktop sends the sound to the speakers.
/// </summary>
/// <remarks>While switched on it is in its scene's <c>Registry&lt;AudioSource&gt;()</c>. Switching it off stops it.</remarks>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    /// <summary>0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed (and pitch) factor.</summary>
    public float Pitch = 1f;

    public bool Loop;

    public bool PlayOnAwake;

    public bool Mute;

    [NonCopied]
    private bool _playing;

    [NonCopied]
    private bool _paused;

    [NonCopied]
    private double _time;

    /// <summary>Grows on every play, stop and jump, so the desktop knows to restart its own cursor.</summary>
    [NonCopied]
    public int PlaybackVersion;

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Started and paused.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            _time = Clip is null ? 0.0 : System.Math.Clamp(value, 0.0, Clip.Length);
            PlaybackVersion++;
        }
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (Clip is null || Clip.LoadState != AudioDataLoadState.Loaded) return;
        _playing = true;
        _paused = false;
        _time = 0.0;
        PlaybackVersion++;
    }

    public void Pause()
    {
        if (_playing) _paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> stopped.</summary>
    public void UnPause() => _paused = false;

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0.0;
        PlaybackVersion++;
    }

    /// <summary>Plays a clip once over whatever plays (a horn, a click); the desktop mixes it, it has no clock here.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip.LoadState != AudioDataLoadState.Loaded || !IsActiveAndEnabled) return;
        Scene?.Engine.Audio.QueueOneShot(this, clip, volumeScale);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        _time += Engine.Time.UnscaledDeltaTime * System.Math.Max(0f, Pitch);
        double len = Clip.Length;
        if (_time < len) return;
        if (Loop && len > 0)
        {
            _time %= len;
            PlaybackVersion++;
        }
        else Stop();
    }

    protected internal override void OnEnable() => Scene?.Registry<AudioSource>().Add(this);

    protected internal override void OnDisable()
    {
        Scene?.Registry<AudioSource>().Remove(this);
        Stop();
    }
}

/// <summary>Marks where the ears are (on the camera); only one is needed.</summary>
public sealed class AudioListener : Behaviour
{
}
