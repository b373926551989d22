using DuasRodas.Platform.Loop;

namespace DuasRodas.Platform.Audio;

/// <summary>
/// Mixes the playing sources of the active scene and the one-shots into interleaved stereo at one rate: the
/// desktop asks it for each buffer its sound card needs.
/// </summary>
/// <remarks>
/// Each source has its own read cursor that follows the source's clock: it jumps when the source is played,
/// stopped or moved, and when it drifts more than <see cref="MaxDrift"/> seconds away. Main thread only.
/// </remarks>
public sealed class AudioMixer(int outputRate = 44100)
{
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _oneShots = [];
    private readonly List<AudioSystem.OneShot> _incoming = [];
    private readonly List<AudioSource> _gone = [];

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public double Position;
        public int Version = -1;
        public bool Finished;
        public float Volume;
    }

    public int OutputRate { get; } = outputRate;

    /// <summary>Seconds a cursor may drift from its source's clock before it is put back.</summary>
    public double MaxDrift { get; set; } = 0.25;

    /// <summary>Voices sounding after the last mix (sources and one-shots).</summary>
    public int ActiveVoices => _voices.Count + _oneShots.Count;

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next stretch of sound.</summary>
    public void Mix(Engine engine, Span<float> stereo)
    {
        stereo.Clear();
        var audio = engine.Audio;
        audio.TakeOneShots(_incoming);
        foreach (var o in _incoming)
            _oneShots.Add(new Voice { Clip = o.Clip, Version = 0 });
        float global = audio.Volume;
        if (audio.Paused)
        {
            _incoming.Clear();
            return;
        }
        var sources = engine.ActiveScene.Registry<AudioSource>().Items;
        foreach (var (src, _) in _voices)
            if (!src.IsPlaying || src.Clip is null || src.IsDestroyed || src.Scene != engine.ActiveScene) _gone.Add(src);
        foreach (var g in _gone) _voices.Remove(g);
        _gone.Clear();
        for (int i = 0; i < sources.Count; i++)
        {
            var src = sources[i];
            if (!src.IsPlaying || src.Clip is not { LoadState: AudioDataLoadState.Loaded } clip) continue;
            if (!_voices.TryGetValue(src, out var v))
            {
                v = new Voice();
                _voices[src] = v;
            }
            double clock = src.Time * (double)clip.Frequency;
            if (v.Clip != clip || v.Version != src.PlaybackVersion || System.Math.Abs(v.Position - clock) > MaxDrift * clip.Frequency)
            {
                v.Clip = clip;
                v.Version = src.PlaybackVersion;
                v.Position = clock;
                v.Finished = false;
            }
            if (v.Finished || src.Mute) continue;
            Render(v, stereo, src.Volume * global, System.Math.Max(0f, src.Pitch), src.Loop);
        }
        for (int i = 0; i < _incoming.Count; i++)
        {
            var o = _incoming[i];
            var v = _oneShots[_oneShots.Count - _incoming.Count + i];
            if (o.Source.Mute) v.Finished = true;
            else v.Volume = o.Source.Volume * o.Volume;
        }
        _incoming.Clear();
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (!v.Finished) Render(v, stereo, v.Volume * global, 1f, false);
            if (v.Finished) _oneShots.RemoveAt(i);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = System.Math.Clamp(stereo[i], -1f, 1f);
    }

    private void Render(Voice v, Span<float> stereo, float volume, float pitch, bool loop)
    {
        var data = v.Clip.Data;
        int ch = v.Clip.Channels;
        int frames = v.Clip.Samples;
        if (frames == 0 || volume <= 0f)
        {
            Advance(v, stereo.Length / 2, pitch, loop);
            return;
        }
        double step = v.Clip.Frequency * (double)pitch / OutputRate;
        double pos = v.Position;
        for (int f = 0; f + 1 < stereo.Length; f += 2)
        {
            if (pos >= frames)
            {
                if (!loop)
                {
                    v.Finished = true;
                    break;
                }
                pos %= frames;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < frames ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(pos - i0);
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
            float r = ch == 2 ? data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t : l;
            stereo[f] += l * volume;
            stereo[f + 1] += r * volume;
            pos += step;
        }
        v.Position = pos;
    }

    private void Advance(Voice v, int frames, float pitch, bool loop)
    {
        v.Position += frames * (v.Clip.Frequency * (double)pitch / OutputRate);
        if (v.Clip.Samples == 0) v.Finished = true;
        else if (v.Position >= v.Clip.Samples)
        {
            if (loop) v.Position %= v.Clip.Samples;
            else v.Finished = true;
        }
    }
}
