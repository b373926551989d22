namespace DuasRodas.Platform.Net;

/// <summary>
/// Builds and removes this client's copies of networked objects. The engine's implementation
/// copies a template found by name; a client with no factory only keeps the records.
/// </summary>
/// <remarks>Called on the main thread during <see cref="IRoomClient.Poll"/> (and by <see cref="IRoomClient.Instantiate"/> for the view count).</remarks>
public interface INetworkObjectFactory
{
    /// <summary>How many network views a copy of the template carries; 0 when no template has that name.</summary>
    int ViewCountOf(string templateName);

    /// <summary>Builds the copy and returns its views in the template's view order (bound to <see cref="NetworkObjectInfo.ViewId"/> 0, 1, …).</summary>
    IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info);

    /// <summary>Removes the copy (its owner left, destroyed it, or this client left the room).</summary>
    void DestroyObject(NetworkObjectInfo info);
}
