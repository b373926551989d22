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
