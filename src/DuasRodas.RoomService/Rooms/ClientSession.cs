namespace DuasRodas.RoomService.Rooms;

/// <summary>One connected client as the room logic sees it.</summary>
internal sealed class ClientSession
{
    public ClientSession(int id, string nickname, Lobby lobby, AddressRecord address, RoomServerSettings settings, long nowMs)
    {
        Id = id;
        Nickname = nickname;
        Lobby = lobby;
        Address = address;
        Operations = new TokenBucket(settings.OperationRate, nowMs);
        Calls = new TokenBucket(settings.CallRate, nowMs);
        Streams = new TokenBucket(settings.StreamRate, nowMs);
        RoomLists = new TokenBucket(settings.RoomListRate, nowMs);
        ViolationsAtMs = nowMs;
        LastHeardMs = nowMs;
    }

    /// <summary>The transport's id of the connection; a client that gets its place back keeps this session on its new connection.</summary>
    public int Id { get; set; }

    public string Nickname { get; set; }

    /// <summary>The lobby of this client's game version; rooms of other versions are out of reach.</summary>
    public Lobby Lobby { get; }

    /// <summary>The IP address the client connects from.</summary>
    public AddressRecord Address { get; set; }

    public bool InLobby { get; set; }

    /// <summary>True while the client is in the lobby and has not yet been sent the whole room list.</summary>
    public bool WantsRoomList { get; set; }

    public Room? Room { get; set; }

    /// <summary>The actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int ActorNumber { get; set; }

    public bool Closed { get; set; }

    /// <summary>The token that gets this client's place in its room back after its connection dropped; null outside a room.</summary>
    public byte[]? RejoinToken { get; set; }

    /// <summary>What was sent to the client since its token, to send again after a rejoin; null outside a room.</summary>
    public ResendLog? Resend { get; set; }

    /// <summary>Counted messages of the client's handled since its token (see <see cref="Protocol.RejoinCounting"/>).</summary>
    public int HandledSinceTicket { get; set; }

    /// <summary>True while its connection is gone and its place is kept (see <see cref="AwayUntilMs"/>).</summary>
    public bool Away { get; set; }

    /// <summary>When a kept place is given up.</summary>
    public long AwayUntilMs { get; set; }

    /// <summary>Since when messages have kept waiting for the client without its queue draining; 0 while it drains.</summary>
    public long StalledSinceMs { get; set; }

    /// <summary>When the client was last heard from (any message).</summary>
    public long LastHeardMs { get; set; }

    /// <summary>
    /// Reliable messages that came faster than the client's allowance, oldest first; they are
    /// handled in order as the allowance refills, and every later reliable message waits behind them.
    /// </summary>
    public Queue<byte[]> Deferred { get; } = new();

    /// <summary>Bytes of the messages in <see cref="Deferred"/>.</summary>
    public int DeferredBytes { get; set; }

    public TokenBucket Operations;

    public TokenBucket Calls;

    public TokenBucket Streams;

    public TokenBucket RoomLists;

    public double Violations { get; set; }

    public long ViolationsAtMs { get; set; }
}
