namespace DuasRodas.Platform.Loop;

/// <summary>Yield from a timed sequence to wait this many seconds of game time.</summary>
/// <remarks>A wait holds no state of its own: one instance may be yielded again and again, by any sequence.</remarks>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait until the condition holds (tested once a frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to wait while the condition holds (tested once a frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield to resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
}
