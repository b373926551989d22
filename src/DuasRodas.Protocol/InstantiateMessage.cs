/*
 * Carries a request to create a networked object, and holds the shared encoding of a pose. Write
 * and TryRead hand position and rotation to WritePose and TryReadPose, which use no message state
 * and so can serve any message with a pose. The field order must match on both sides.
 */
using System.Numerics;

namespace DuasRodas.Protocol;

/// <summary>
/// Client asks for a networked object on every client of its room. Fields: template name,
/// position (x, y, z), rotation (x, y, z, w), interest group, number of views, data values.
/// </summary>
public sealed record InstantiateMessage(
    string Template,
    Vector3 Position,
    Quaternion Rotation,
    byte Group,
    byte ViewCount,
    object[] Data)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(MessageType.Instantiate);
        writer.WriteString(Template);
        WritePose(writer, Position, Rotation);
        writer.WriteByte(Group);
        writer.WriteByte(ViewCount);
        writer.WriteValues(Data);
    }

    public static bool TryRead(ref WireReader reader, out InstantiateMessage message)
    {
        message = null!;
        // The checks short-circuit, so the first bad field stops reading and message stays null.
        // The reader is passed by reference and has by then moved past the fields already read.
        if (!reader.TryReadString(ProtocolInfo.MaxTemplateNameLength, out string template)
            || !TryReadPose(ref reader, out var position, out var rotation)
            || !reader.TryReadByte(out byte group)
            || !reader.TryReadByte(out byte viewCount)
            || !reader.TryReadValues(ProtocolInfo.MaxInstantiationData, ProtocolInfo.MaxPropertyStringLength, out object[] data))
            return false;
        message = new InstantiateMessage(template, position, rotation, group, viewCount, data);
        return true;
    }

    /// <summary>
    /// Writes seven singles with no check for NaN or infinity, although TryReadPose refuses such
    /// values.
    /// </summary>
    public static void WritePose(WireWriter writer, Vector3 position, Quaternion rotation)
    {
        writer.WriteSingle(position.X);
        writer.WriteSingle(position.Y);
        writer.WriteSingle(position.Z);
        writer.WriteSingle(rotation.X);
        writer.WriteSingle(rotation.Y);
        writer.WriteSingle(rotation.Z);
        writer.WriteSingle(rotation.W);
    }

    /// <summary>
    /// On failure the outputs are the origin and the identity rotation, never a partly read pose.
    /// Identity is set explicitly because a default Quaternion is all zeros, which is no rotation.
    /// </summary>
    public static bool TryReadPose(ref WireReader reader, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (!reader.TryReadFiniteSingle(out float px) || !reader.TryReadFiniteSingle(out float py)
            || !reader.TryReadFiniteSingle(out float pz)
            || !reader.TryReadFiniteSingle(out float rx) || !reader.TryReadFiniteSingle(out float ry)
            || !reader.TryReadFiniteSingle(out float rz) || !reader.TryReadFiniteSingle(out float rw))
            return false;
        position = new Vector3(px, py, pz);
        rotation = new Quaternion(rx, ry, rz, rw);
        return true;
    }
}
