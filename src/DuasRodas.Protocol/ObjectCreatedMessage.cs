using System.Numerics;

namespace DuasRodas.Protocol;

/// <summary>
/// Server announces a networked object to every client of the room, its creator included.
/// Fields: object id (also the id of its first view; the others follow in order), owner actor,
/// template name, position, rotation, interest group, number of views, data values.
/// </summary>
public sealed record ObjectCreatedMessage(
    int ObjectId,
    int Owner,
    string Template,
    Vector3 Position,
    Quaternion Rotation,
    byte Group,
    byte ViewCount,
    object[] Data)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.ObjectCreated);
        writer.WriteInt32(ObjectId);
        writer.WriteInt32(Owner);
        writer.WriteString(Template);
        InstantiateMessage.WritePose(writer, Position, Rotation);
        writer.WriteByte(Group);
        writer.WriteByte(ViewCount);
        writer.WriteValues(Data);
    }

    public static bool TryRead(ref WireReader reader, out ObjectCreatedMessage message)
    {
        message = null!;
        if (!reader.TryReadInt32(out int objectId)
            || !reader.TryReadInt32(out int owner)
            || !reader.TryReadString(ProtocolInfo.MaxTemplateNameLength, out string template)
            || !InstantiateMessage.TryReadPose(ref reader, out var position, out var rotation)
            || !reader.TryReadByte(out byte group)
            || !reader.TryReadByte(out byte viewCount)
            || !reader.TryReadValues(ProtocolInfo.MaxInstantiationData, ProtocolInfo.MaxPropertyStringLength, out object[] data))
            return false;
        message = new ObjectCreatedMessage(objectId, owner, template, position, rotation, group, viewCount, data);
        return true;
    }
}
