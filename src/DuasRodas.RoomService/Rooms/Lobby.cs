using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// The default lobby of one game version: the rooms by name, the clients that watch the room
/// list, and the rooms whose entry changed since the last list update.
/// </summary>
/// <remarks>
/// Changes are collected and sent at most once per <see cref="RoomServerSettings.RoomListInterval"/>;
/// a room that closed is reported once with 0 players and then forgotten.
/// </remarks>
internal sealed class Lobby(RoomHost host, string gameVersion)
{
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<ClientSession> _watchers = [];
    private readonly List<string> _changed = [];
    private readonly HashSet<string> _changedSet = new(StringComparer.Ordinal);
    private long _lastUpdateMs = long.MinValue / 2;

    public string GameVersion { get; } = gameVersion;

    public int RoomCount => _rooms.Count;

    public int WatcherCount => _watchers.Count;

    /// <summary>Sessions of this game version that are connected now.</summary>
    public int SessionCount { get; set; }

    public bool IsIdle => SessionCount == 0 && _rooms.Count == 0 && _changed.Count == 0;

    public Room? Find(string name) => _rooms.GetValueOrDefault(name);

    public void Add(Room room)
    {
        _rooms.Add(room.Name, room);
        MarkChanged(room);
    }

    public void Remove(Room room)
    {
        if (_rooms.TryGetValue(room.Name, out var current) && current == room)
            _rooms.Remove(room.Name);
        MarkChanged(room);
    }

    public void MarkChanged(Room room)
    {
        if (room.IsVisible && _changedSet.Add(room.Name))
            _changed.Add(room.Name);
    }

    /// <summary>Adds a watcher and sends it the joined-lobby notice and the whole room list at once.</summary>
    public void Join(ClientSession session)
    {
        if (!session.InLobby)
        {
            session.InLobby = true;
            _watchers.Add(session);
        }
        var writer = host.Writer;
        writer.Begin(MessageType.JoinedLobby);
        host.Send(session, Delivery.Reliable);

        var entries = new List<RoomListEntry>(_rooms.Count);
        foreach (var room in _rooms.Values)
        {
            if (room.IsVisible)
                entries.Add(room.ListEntry());
        }
        new RoomListMessage(entries).Write(writer);
        host.Send(session, Delivery.Reliable);
    }

    public void Leave(ClientSession session)
    {
        if (!session.InLobby)
            return;
        session.InLobby = false;
        _watchers.Remove(session);
    }

    /// <summary>Sends the changed entries to every watcher, when the interval since the last update has passed.</summary>
    public void Flush(long nowMs, long intervalMs)
    {
        if (_changed.Count == 0 || nowMs - _lastUpdateMs < intervalMs)
            return;
        _lastUpdateMs = nowMs;
        var entries = new List<RoomListEntry>(_changed.Count);
        foreach (string name in _changed)
        {
            entries.Add(_rooms.TryGetValue(name, out var room)
                ? room.ListEntry()
                : new RoomListEntry(name, 0, 0, false, new Dictionary<string, object>()));
        }
        _changed.Clear();
        _changedSet.Clear();
        if (_watchers.Count == 0)
            return;
        new RoomListMessage(entries).Write(host.Writer);
        foreach (var watcher in _watchers)
            host.Send(watcher, Delivery.Reliable);
    }
}
