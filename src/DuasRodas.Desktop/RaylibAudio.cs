using DuasRodas.Platform.Audio;
using DuasRodas.Platform.Loop;
using Raylib_cs;

namespace DuasRodas.Desktop;

/// <summary>
/// Sends the mixer's stereo to the sound card through one raylib stream, refilled from the main loop. Without a
/// sound card the game carries on silently (the sources' clocks still run).
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    private const int Rate = 44100;
    private const int Frames = 2048;
    private readonly Engine _engine;
    private readonly AudioMixer _mixer = new(Rate);
    private readonly float[] _buffer = new float[Frames * 2];
    private readonly bool _ready;
    private AudioStream _stream;

    public RaylibAudio(Engine engine)
    {
        _engine = engine;
        if (!SoundLikely())
        {
            engine.Log.Warning("no sound device on this machine: the game runs silently");
            return;
        }
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            engine.Log.Warning("no sound device: the game runs silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(_stream);
    }

    public bool Ready => _ready;

    /// <summary>
    /// On Linux, whether any sound server or card is there at all; without one the sound library only fills the
    /// terminal with complaints before it fails.
    /// </summary>
    private static bool SoundLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime is { Length: > 0 } && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>Refills the stream's free buffers (called once a frame).</summary>
    public void Update()
    {
        if (!_ready) return;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Mix(_engine, _buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, Frames);
        }
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
