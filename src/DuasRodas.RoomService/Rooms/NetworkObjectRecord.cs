using DuasRodas.Protocol;

namespace DuasRodas.RoomService.Rooms;

/// <summary>A networked object of a room: its owner, its views and how to announce it to a joiner.</summary>
internal sealed class NetworkObjectRecord(ObjectCreatedMessage created)
{
    public ObjectCreatedMessage Created { get; } = created;

    public int ObjectId => Created.ObjectId;

    public int Owner => Created.Owner;

    public int ViewCount => Created.ViewCount;

    public bool HasView(int viewId) => viewId >= ObjectId && viewId < ObjectId + ViewCount;
}
