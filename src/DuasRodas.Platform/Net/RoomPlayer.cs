namespace DuasRodas.Platform.Net;

/// <summary>A player (actor) in the current room.</summary>
/// <remarks>Owned by the client; read it on the main thread. The nickname changes when the player renames.</remarks>
public sealed class RoomPlayer
{
    internal RoomPlayer(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>The player's number in the room: 1 for the first to enter, never reused in that room.</summary>
    public int ActorNumber { get; }

    /// <summary>The nickname as the server keeps it (control characters removed, at most 24 characters).</summary>
    public string NickName { get; internal set; }

    /// <summary>True for this client's own player.</summary>
    public bool IsLocal { get; }

    /// <inheritdoc/>
    public override string ToString() => $"#{ActorNumber} {NickName}";
}
