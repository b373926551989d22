using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

/// <summary>
/// The default lobby of one game version: the rooms by name, the clients that watch the room
/// list, and the rooms whose entry changed since the last list update.
/// </summary>
/// <remarks>
/// Rooms are found by <see cref="TextRules.NameKey"/>, so names that look the same are one name.
/// A watcher receives the whole list once when it joins (repeated joins get no second copy, and
/// whole lists to one client are paced by <see cref="RoomServerSettings.RoomListRate"/>), then only
/// the changes, sent at most once per <see cref="RoomServerSettings.RoomListInterval"/>; a room
/// that closed is reported once with 0 players and then forgotten. On a node of a cluster the list
/// also holds the other nodes' rooms, as last read from the directory.
/// </remarks>
internal sealed class Lobby(RoomHost host, string gameVersion)
{
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly List<ClientSession> _watchers = [];
    private readonly List<string> _changed = [];
    private readonly HashSet<string> _changedSet = new(StringComparer.Ordinal);
    private readonly List<ClientSession> _waitingForList = [];
    private readonly Dictionary<string, string> _closedNames = new(StringComparer.Ordinal);
    private Dictionary<string, RoomListEntry> _remote = new(StringComparer.Ordinal);
    private long _lastUpdateMs = long.MinValue / 2;

    public string GameVersion { get; } = gameVersion;

    public int RoomCount => _rooms.Count;

    public int WatcherCount => _watchers.Count;

    /// <summary>Sessions of this game version that are connected now.</summary>
    public int SessionCount { get; set; }

    public bool IsIdle => SessionCount == 0 && _rooms.Count == 0 && _changed.Count == 0;

    public Room? Find(string name) => _rooms.GetValueOrDefault(TextRules.NameKey(name));

    /// <summary>True when another node of the cluster holds a room of that name (as last read from the directory).</summary>
    public bool IsHeldElsewhere(string name) => _remote.ContainsKey(TextRules.NameKey(name));

    /// <summary>
    /// Takes the other nodes' rooms as last read from the directory; the entries that appeared, changed
    /// or went away reach the watchers with the next update, like changes of this node's own rooms.
    /// </summary>
    public void SyncRemote(IEnumerable<RoomListEntry> entries)
    {
        var next = new Dictionary<string, RoomListEntry>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            string key = TextRules.NameKey(entry.Name);
            // A room of this node wins over a stale claim of another.
            if (_rooms.ContainsKey(key) || !next.TryAdd(key, entry))
                continue;
            if (!_remote.TryGetValue(key, out var old) || !SameListing(old, entry))
                MarkChanged(key);
        }
        foreach (var (key, old) in _remote)
        {
            if (!next.ContainsKey(key) && !_rooms.ContainsKey(key))
            {
                _closedNames[key] = old.Name;
                MarkChanged(key);
            }
        }
        _remote = next;
    }

    public void Add(Room room)
    {
        _rooms.Add(room.Key, room);
        MarkChanged(room);
    }

    public void Remove(Room room)
    {
        if (_rooms.TryGetValue(room.Key, out var current) && current == room)
            _rooms.Remove(room.Key);
        if (room.IsVisible)
            _closedNames[room.Key] = room.Name;
        MarkChanged(room);
    }

    public void MarkChanged(Room room)
    {
        if (room.IsVisible)
            MarkChanged(room.Key);
    }

    private void MarkChanged(string key)
    {
        if (_changedSet.Add(key))
            _changed.Add(key);
    }

    private static bool SameListing(RoomListEntry a, RoomListEntry b)
    {
        if (a.Name != b.Name || a.PlayerCount != b.PlayerCount || a.MaxPlayers != b.MaxPlayers || a.IsOpen != b.IsOpen
            || a.Properties.Count != b.Properties.Count)
            return false;
        foreach (var (key, value) in a.Properties)
        {
            if (!b.Properties.TryGetValue(key, out var other) || !Equals(value, other))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Adds a watcher and sends it the joined-lobby notice, and the whole room list unless it
    /// already has it; when its allowance of whole lists is spent, the list follows when it refills.
    /// </summary>
    public void Join(ClientSession session)
    {
        var writer = host.Writer;
        writer.Begin(MessageType.JoinedLobby);
        host.Send(session, Delivery.Reliable);
        if (session.InLobby)
            return;
        session.InLobby = true;
        _watchers.Add(session);
        session.WantsRoomList = true;
        if (!TrySendWholeList(session, host.NowMs))
            _waitingForList.Add(session);
    }

    public void Leave(ClientSession session)
    {
        if (!session.InLobby)
            return;
        session.InLobby = false;
        session.WantsRoomList = false;
        _watchers.Remove(session);
        _waitingForList.Remove(session);
    }

    /// <summary>
    /// Sends whole lists that waited for their allowance, and the changed entries to every watcher
    /// when the interval since the last update has passed.
    /// </summary>
    public void Flush(long nowMs, long intervalMs)
    {
        for (int i = _waitingForList.Count - 1; i >= 0; i--)
        {
            if (TrySendWholeList(_waitingForList[i], nowMs))
                _waitingForList.RemoveAt(i);
        }

        if (_changed.Count == 0 || nowMs - _lastUpdateMs < intervalMs)
            return;
        _lastUpdateMs = nowMs;
        var entries = new List<RoomListEntry>(_changed.Count);
        foreach (string key in _changed)
        {
            entries.Add(_rooms.TryGetValue(key, out var room) ? room.ListEntry()
                : _remote.TryGetValue(key, out var remote) ? remote
                : ClosedEntry(key));
        }
        _changed.Clear();
        _changedSet.Clear();
        _closedNames.Clear();
        if (_watchers.Count == 0)
            return;
        new RoomListMessage(entries).Write(host.Writer);
        foreach (var watcher in _watchers)
        {
            // One still waiting for its whole list gets the changes with it.
            if (!watcher.WantsRoomList)
                host.Send(watcher, Delivery.Reliable);
        }
    }

    /// <summary>This node's own visible rooms, as listed.</summary>
    public IEnumerable<RoomListEntry> OwnListing()
    {
        foreach (var room in _rooms.Values)
        {
            if (room.IsVisible)
                yield return room.ListEntry();
        }
    }

    private bool TrySendWholeList(ClientSession session, long nowMs)
    {
        if (!session.WantsRoomList)
            return true;
        if (!session.RoomLists.TryTake(host.Settings.RoomListRate, nowMs))
            return false;
        session.WantsRoomList = false;
        var entries = new List<RoomListEntry>(_rooms.Count + _remote.Count);
        foreach (var room in _rooms.Values)
        {
            if (room.IsVisible)
                entries.Add(room.ListEntry());
        }
        entries.AddRange(_remote.Values);
        new RoomListMessage(entries).Write(host.Writer);
        host.Send(session, Delivery.Reliable);
        host.Stats.CountRoomListSent();
        return true;
    }

    // A room that is gone, reported under the name it was listed with.
    private RoomListEntry ClosedEntry(string key) =>
        new(_closedNames.GetValueOrDefault(key, key), 0, 0, false, new Dictionary<string, object>());
}
