namespace DuasRodas.RoomService.Rooms;

/// <summary>One connected client as the room logic sees it.</summary>
internal sealed class ClientSession
{
    public ClientSession(int id, string nickname, Lobby lobby, RoomServerSettings settings, long nowMs)
    {
        Id = id;
        Nickname = nickname;
        Lobby = lobby;
        Operations = new TokenBucket(settings.OperationRate, nowMs);
        Calls = new TokenBucket(settings.CallRate, nowMs);
        Streams = new TokenBucket(settings.StreamRate, nowMs);
        ViolationsAtMs = nowMs;
    }

    public int Id { get; }

    public string Nickname { get; set; }

    /// <summary>The lobby of this client's game version; rooms of other versions are out of reach.</summary>
    public Lobby Lobby { get; }

    public bool InLobby { get; set; }

    public Room? Room { get; set; }

    /// <summary>The actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int ActorNumber { get; set; }

    public bool Closed { get; set; }

    public TokenBucket Operations;

    public TokenBucket Calls;

    public TokenBucket Streams;

    public double Violations { get; set; }

    public long ViolationsAtMs { get; set; }
}
