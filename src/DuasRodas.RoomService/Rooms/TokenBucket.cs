/*
 * Refills tokens from elapsed time when one is asked for; a mutable struct, so TryTake on a copy
 * leaves the stored allowance unchanged.
 */
namespace DuasRodas.RoomService.Rooms;

/// <summary>One client's allowance for one kind of message.</summary>
internal struct TokenBucket
{
    private double _tokens;
    private long _lastMs;

    public TokenBucket(RateLimit limit, long nowMs)
    {
        _tokens = limit.Burst;
        _lastMs = nowMs;
    }

    public bool TryTake(RateLimit limit, long nowMs)
    {
        long elapsed = nowMs - _lastMs;
        if (elapsed > 0)
        {
            // At 5 per second, 200 ms adds 200 * 5 / 1000 = 1 token.
            _tokens = Math.Min(limit.Burst, _tokens + elapsed * limit.PerSecond / 1000.0);
            _lastMs = nowMs;
        }
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
