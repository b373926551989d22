namespace DuasRodas.RoomService.Rooms;

/// <summary>Counters of what the server received, relayed and refused.</summary>
/// <remarks>Written by the server's thread; read from any thread (values may lag by a moment).</remarks>
internal sealed class ServerStats
{
    private long _received;
    private long _malformed;
    private long _rateLimited;
    private long _notOwner;
    private long _kicked;
    private long _callsRelayed;
    private long _streamRecordsRelayed;
    private long _keptCallsDropped;
    private long _faults;
    private long _tooSlow;
    private long _idleDropped;
    private long _away;
    private long _rejoined;
    private long _rejoinRefused;
    private long _roomListsSent;
    private long _redirects;
    private long _callsRefused;
    private long _passwordLimited;

    public long Received => Volatile.Read(ref _received);

    /// <summary>Messages refused because they could not be read: unknown type, bad length, bad value.</summary>
    public long Malformed => Volatile.Read(ref _malformed);

    /// <summary>Messages over their sender's rate: streams dropped, reliable messages held back to be handled later.</summary>
    public long RateLimited => Volatile.Read(ref _rateLimited);

    /// <summary>Calls and stream records on views the sender does not own.</summary>
    public long NotOwner => Volatile.Read(ref _notOwner);

    /// <summary>Clients disconnected for misbehaviour.</summary>
    public long Kicked => Volatile.Read(ref _kicked);

    public long CallsRelayed => Volatile.Read(ref _callsRelayed);

    public long StreamRecordsRelayed => Volatile.Read(ref _streamRecordsRelayed);

    public long KeptCallsDropped => Volatile.Read(ref _keptCallsDropped);

    /// <summary>Faults inside the server's own handling, caught so the server carries on.</summary>
    public long Faults => Volatile.Read(ref _faults);

    /// <summary>Clients disconnected because too much waited on the server for them.</summary>
    public long TooSlow => Volatile.Read(ref _tooSlow);

    /// <summary>Clients disconnected because nothing was heard from them for the idle time-out.</summary>
    public long IdleDropped => Volatile.Read(ref _idleDropped);

    /// <summary>Connections that dropped in a room, whose place was kept.</summary>
    public long Away => Volatile.Read(ref _away);

    /// <summary>Clients that got their kept place back on a new connection.</summary>
    public long Rejoined => Volatile.Read(ref _rejoined);

    /// <summary>Rejoin requests refused (unknown token, or too much missed).</summary>
    public long RejoinRefused => Volatile.Read(ref _rejoinRefused);

    /// <summary>Whole room lists sent to lobby clients.</summary>
    public long RoomListsSent => Volatile.Read(ref _roomListsSent);

    /// <summary>Creates and joins sent to another node of the cluster.</summary>
    public long Redirects => Volatile.Read(ref _redirects);

    /// <summary>Replicated calls refused (and answered) instead of relayed.</summary>
    public long CallsRefused => Volatile.Read(ref _callsRefused);

    /// <summary>Joins of protected rooms refused because too many passwords were tried.</summary>
    public long PasswordLimited => Volatile.Read(ref _passwordLimited);

    internal void CountTooSlow() => Interlocked.Increment(ref _tooSlow);

    internal void CountIdleDropped() => Interlocked.Increment(ref _idleDropped);

    internal void CountAway() => Interlocked.Increment(ref _away);

    internal void CountRejoined() => Interlocked.Increment(ref _rejoined);

    internal void CountRejoinRefused() => Interlocked.Increment(ref _rejoinRefused);

    internal void CountRoomListSent() => Interlocked.Increment(ref _roomListsSent);

    internal void CountRedirect() => Interlocked.Increment(ref _redirects);

    internal void CountCallRefused() => Interlocked.Increment(ref _callsRefused);

    internal void CountPasswordLimited() => Interlocked.Increment(ref _passwordLimited);

    internal void CountReceived() => Interlocked.Increment(ref _received);

    internal void CountMalformed() => Interlocked.Increment(ref _malformed);

    internal void CountRateLimited() => Interlocked.Increment(ref _rateLimited);

    internal void CountNotOwner() => Interlocked.Increment(ref _notOwner);

    internal void CountKicked() => Interlocked.Increment(ref _kicked);

    internal void CountCallRelayed() => Interlocked.Increment(ref _callsRelayed);

    internal void CountStreamRecordsRelayed(int count) => Interlocked.Add(ref _streamRecordsRelayed, count);

    internal void CountKeptCallDropped() => Interlocked.Increment(ref _keptCallsDropped);

    internal void CountFault() => Interlocked.Increment(ref _faults);
}
