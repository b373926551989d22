using System.Numerics;

namespace DuasRodas.Platform.Net;

/// <summary>
/// A networked object of the current room as the server announced it: which template it copies,
/// where it started, who owns it, and its view ids.
/// </summary>
/// <remarks>Immutable. Its views have the ids <see cref="ObjectId"/> to <see cref="ObjectId"/> + <see cref="ViewCount"/> − 1, in the template's view order.</remarks>
public sealed class NetworkObjectInfo
{
    internal NetworkObjectInfo(int objectId, int ownerActorNumber, bool isMine, string templateName, Vector3 position, Quaternion rotation, byte group, int viewCount, IReadOnlyList<object> data)
    {
        ObjectId = objectId;
        OwnerActorNumber = ownerActorNumber;
        IsMine = isMine;
        TemplateName = templateName;
        Position = position;
        Rotation = rotation;
        Group = group;
        ViewCount = viewCount;
        Data = data;
    }

    /// <summary>The object's id in the room, which is also the id of its first view.</summary>
    public int ObjectId { get; }

    /// <summary>The actor that created the object and owns all of its views.</summary>
    public int OwnerActorNumber { get; }

    /// <summary>True when this client created (owns) the object.</summary>
    public bool IsMine { get; }

    /// <summary>The name of the template the object is a copy of.</summary>
    public string TemplateName { get; }

    /// <summary>The world position it was created at.</summary>
    public Vector3 Position { get; }

    /// <summary>The world rotation it was created with.</summary>
    public Quaternion Rotation { get; }

    /// <summary>The interest group (carried along; every client of the room receives every group).</summary>
    public byte Group { get; }

    /// <summary>How many network views the object carries.</summary>
    public int ViewCount { get; }

    /// <summary>The instantiation data given by the creator.</summary>
    public IReadOnlyList<object> Data { get; }

    /// <summary>The id of the view at <paramref name="index"/> in the template's view order.</summary>
    public int ViewId(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ViewCount);
        return ObjectId + index;
    }
}
