namespace DuasRodas.Platform.Loop;

/// <summary>The engine's clocks. Inside a physics step <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class Time
{
    private float _frameDelta;

    /// <summary>Seconds of game time in this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;

    /// <summary>The physics step, 0.02 s unless changed.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// Real seconds this frame took, before the time scale. Inside a physics step: the real seconds that one step
    /// stands for (the fixed step over the time scale), so that what is eased per step by it (the riding input)
    /// moves as far in a second at 30 frames a second as at 144, however many steps a frame runs.
    /// </summary>
    public float UnscaledDeltaTime => InFixedStep && _timeScale > 0f ? FixedDeltaTime / _timeScale : _unscaledFrameDelta;

    private float _unscaledFrameDelta;

    /// <summary>How fast game time runs against real time (0 pauses it).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    private float _timeScale = 1f;

    /// <summary>The longest frame counted as game time; longer frames are cut to it, so at most this / fixed step physics steps run.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Game seconds since the scene loaded (the time of the fixed step inside a physics step).</summary>
    public float GameTime => InFixedStep ? FixedTime : (float)_gameTime;

    private double _gameTime;
    private double _fixedTime;

    public float FixedTime => (float)_fixedTime;

    /// <summary>Real seconds since the engine started.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Game seconds since the active scene loaded.</summary>
    public float TimeSinceLevelLoad => (float)(_gameTime - _levelLoadTime);

    private double _levelLoadTime;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) && realDelta > 0f ? realDelta : 0f;
        _unscaledFrameDelta = realDelta;
        RealtimeSinceStartup += realDelta;
        _frameDelta = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        _gameTime += _frameDelta;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;

    internal void MarkLevelLoad() => _levelLoadTime = _gameTime;
}
