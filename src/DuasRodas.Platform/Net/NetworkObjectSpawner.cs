using DuasRodas.Platform.Loop;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Net;

/// <summary>
/// The engine's factory of networked objects: a copy of the template registered under the object's
/// name in <see cref="Engine.Templates"/>, placed in the active scene, its <see cref="NetworkView"/>s
/// bound in hierarchy order before the copy wakes.
/// </summary>
/// <remarks>Main thread only; the room client calls it during its poll.</remarks>
public sealed class NetworkObjectSpawner : INetworkObjectFactory
{
    private readonly Engine _engine;
    private readonly IRoomClient _client;
    private readonly Dictionary<int, GameObject> _copies = [];

    /// <summary>Creates the factory for <paramref name="client"/>'s objects in <paramref name="engine"/>'s scenes.</summary>
    public NetworkObjectSpawner(Engine engine, IRoomClient client)
    {
        _engine = engine;
        _client = client;
    }

    /// <summary>This client's copy of a networked object, while it exists.</summary>
    public GameObject? CopyOf(int objectId) =>
        _copies.TryGetValue(objectId, out var copy) && !copy.IsDestroyed ? copy : null;

    /// <inheritdoc/>
    public int ViewCountOf(string templateName) =>
        _engine.Templates.TryGet(templateName, out var template) ? ViewsOf(template).Length : 0;

    /// <inheritdoc/>
    public IReadOnlyList<INetworkViewTarget> CreateObject(NetworkObjectInfo info)
    {
        if (!_engine.Templates.TryGet(info.TemplateName, out var template))
        {
            _engine.Log.Warning($"Networked object {info.ObjectId}: no template named \"{info.TemplateName}\".");
            return [];
        }
        var copy = ObjectCopier.Copy(template);
        copy.Name = template.Name + "(Clone)";
        var views = ViewsOf(copy);
        for (int i = 0; i < views.Length && i < info.ViewCount; i++)
            views[i].Bind(_client, info.ViewId(i), info.OwnerActorNumber);
        copy.Transform.LocalPosition = info.Position;
        copy.Transform.LocalRotation = info.Rotation;
        _engine.ActiveScene.Add(copy);
        _copies[info.ObjectId] = copy;
        return views;
    }

    /// <inheritdoc/>
    public void DestroyObject(NetworkObjectInfo info)
    {
        if (_copies.Remove(info.ObjectId, out var copy) && !copy.IsDestroyed)
            _engine.Destroy(copy);
    }

    private static NetworkView[] ViewsOf(GameObject root) => root.GetComponentsInChildren<NetworkView>(includeInactive: true);
}
