namespace DuasRodas.Platform.Audio;

/// <summary>Where a clip's samples stand.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// A sound in memory: interleaved float samples (−1..1) at a frequency, from samples the game makes or from a
/// decoded MPEG audio file.
/// </summary>
public sealed class AudioClip
{
    private float[] _samples;

    private AudioClip(string name, float[] samples, int channels, int frequency, AudioDataLoadState state, string? error)
    {
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
        LoadState = state;
        LoadError = error;
    }

    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples => Channels == 0 ? 0 : _samples.Length / Channels;

    /// <summary>The length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : (float)Samples / Frequency;

    public AudioDataLoadState LoadState { get; }

    /// <summary>Why loading failed, else null.</summary>
    public string? LoadError { get; }

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _samples;

    /// <summary>Grows when the samples are replaced (the desktop re-reads the clip).</summary>
    public int Version { get; private set; }

    /// <summary>A clip of the given interleaved samples (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, frequency, AudioDataLoadState.Loaded, null);
    }

    /// <summary>A clip made by a function of the time in seconds (mono).</summary>
    public static AudioClip Generate(string name, float seconds, int frequency, Func<float, float> wave)
    {
        int n = System.Math.Max(1, (int)(seconds * frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = System.Math.Clamp(wave((float)i / frequency), -1f, 1f);
        return new AudioClip(name, s, 1, frequency, AudioDataLoadState.Loaded, null);
    }

    /// <summary>A clip that did not load, with the reason.</summary>
    public static AudioClip Failed(string name, string error) => new(name, [], 1, 44100, AudioDataLoadState.Failed, error);

    /// <summary>Replaces the samples (same channels and frequency).</summary>
    public void SetData(ReadOnlySpan<float> samples)
    {
        if (samples.Length % Channels != 0) throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        _samples = samples.ToArray();
        Version++;
    }

    /// <summary>Decodes an MPEG audio file (MP3) at once; a file that cannot be read gives a failed clip with its error.</summary>
    public static AudioClip LoadMpeg(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var file = new NLayer.MpegFile(path);
            int channels = file.Channels;
            int rate = file.SampleRate;
            if (channels is < 1 or > 2 || rate <= 0) return Failed(name, $"'{path}' is not MPEG audio.");
            var data = new List<float>(1 << 16);
            var buf = new float[4608];
            int read;
            while ((read = file.ReadSamples(buf, 0, buf.Length)) > 0) data.AddRange(buf.AsSpan(0, read));
            if (data.Count < channels) return Failed(name, $"'{path}' holds no MPEG audio frames.");
            int whole = data.Count - data.Count % channels;
            return new AudioClip(name, [.. data.GetRange(0, whole)], channels, rate, AudioDataLoadState.Loaded, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException
            or NotSupportedException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
        {
            return Failed(name, e.Message);
        }
    }
}

/// <summary>
/// Loads an MPEG audio file on a worker thread; the main loop polls <see cref="IsDone"/> (a timed sequence waits on it).
/// </summary>
/// <remarks>The clip is made on the worker but only handed over through <see cref="IsDone"/> and <see cref="Clip"/> on the main thread.</remarks>
public sealed class AudioClipRequest
{
    private AudioClip? _result;

    private AudioClipRequest(string path)
    {
        Path = path;
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        _ = Task.Run(() =>
        {
            AudioClip clip;
            try
            {
                clip = AudioClip.LoadMpeg(path);
            }
            catch (Exception e)
            {
                clip = AudioClip.Failed(name, e.Message);
            }
            Volatile.Write(ref _result, clip);
        });
    }

    /// <summary>Starts loading <paramref name="pathOrFileUrl"/> (a path, or "file://" and a path).</summary>
    public static AudioClipRequest LoadMpeg(string pathOrFileUrl)
    {
        string path = pathOrFileUrl.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? pathOrFileUrl["file://".Length..] : pathOrFileUrl;
        return new AudioClipRequest(path);
    }

    public string Path { get; }

    public bool IsDone => Volatile.Read(ref _result) is not null;

    /// <summary>The decoded clip once done and loaded, else null.</summary>
    public AudioClip? Clip => Volatile.Read(ref _result) is { LoadState: AudioDataLoadState.Loaded } c ? c : null;

    /// <summary>Why the load failed once done, else null.</summary>
    public string? Error => Volatile.Read(ref _result)?.LoadError;
}
