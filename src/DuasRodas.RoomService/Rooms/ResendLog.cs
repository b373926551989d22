namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// The latest reliable messages sent to one client in a room, numbered from its rejoin token on, so that a client
/// back on a new connection receives exactly those it missed. Bounded in bytes: the oldest make way.
/// </summary>
internal sealed class ResendLog(int maxBytes)
{
    private readonly Queue<byte[]> _messages = new();
    private int _bytes;

    /// <summary>The number of the oldest message still held.</summary>
    public int First { get; private set; }

    /// <summary>Messages logged since the token.</summary>
    public int Count { get; private set; }

    public void Add(ReadOnlySpan<byte> message)
    {
        _messages.Enqueue(message.ToArray());
        _bytes += message.Length;
        Count++;
        while (_bytes > maxBytes && _messages.Count > 0)
        {
            _bytes -= _messages.Dequeue().Length;
            First++;
        }
    }

    /// <summary>True when every message from number <paramref name="received"/> on is still held.</summary>
    public bool Covers(int received) => received >= First && received <= Count;

    /// <summary>The messages from number <paramref name="received"/> on, oldest first.</summary>
    public IEnumerable<byte[]> From(int received) => _messages.Skip(received - First);
}
