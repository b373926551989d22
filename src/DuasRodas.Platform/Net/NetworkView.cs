using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Net;

/// <summary>
/// The room service's identity of a networked object, on the object: whether this client owns it,
/// its id, replicated calls sent through it, and the components whose state it streams.
/// </summary>
/// <remarks>
/// <para>
/// A view on a template of networked objects is bound when the room client makes a copy
/// (<see cref="NetworkObjectSpawner"/>), before the copy wakes. A view placed in a scene carries a
/// <see cref="SceneViewId"/> (1 to 999, the same on every client) and binds itself when it wakes,
/// to the <see cref="IRoomClient"/> registered in the engine's services; scene views belong to the
/// room, so any member may send calls on them, and they stream nothing.
/// </para>
/// <para>
/// A replicated call that arrives runs every <see cref="ReplicatedAttribute"/> method of that name
/// on the components of this view's object, whether or not they are enabled. Main thread only.
/// </para>
/// </remarks>
public sealed class NetworkView : Behaviour, INetworkViewTarget
{
    /// <summary>For a view placed in a scene: its id, 1 to 999, the same on every client. 0 on templates.</summary>
    public int SceneViewId;

    /// <summary>
    /// The components (each an <see cref="INetworkStateObserver"/>) whose state this view streams,
    /// in order. Left empty, every observer on this object is streamed, in component order.
    /// </summary>
    public List<Component> ObservedComponents = [];

    private IRoomClient? _client;
    private INetworkStateObserver[] _observers = [];

    /// <summary>The view's id in the room; 0 while the view is not bound.</summary>
    public int ViewId { get; private set; }

    /// <summary>The actor that owns the view's object; 0 for scene views and unbound views.</summary>
    public int OwnerActorNumber { get; private set; }

    /// <summary>True when this client owns the view's object (false for scene views and unbound views).</summary>
    public bool IsMine => _client is not null && OwnerActorNumber != 0 && _client.LocalPlayer?.ActorNumber == OwnerActorNumber;

    /// <summary>The player owning the view's object, while it is in the room.</summary>
    public RoomPlayer? OwnerPlayer => _client?.GetViewOwner(ViewId);

    /// <summary>True when the view is bound to a room client and that client is in a room: calls can be sent.</summary>
    public bool IsOnline => _client is { InRoom: true } && ViewId != 0;

    /// <summary>The room client the view is bound to, or null.</summary>
    public IRoomClient? Client => _client;

    /// <summary>Calls that arrived and found no receiver of their name and arguments on this object.</summary>
    public int UnhandledCalls { get; private set; }

    /// <summary>
    /// Sends a replicated call through this view. False (nothing sent) while the view is offline or
    /// belongs to another client; the game then decides whether to run it with <see cref="RunLocally"/>.
    /// </summary>
    public bool Call(string name, CallTarget target, params object[] arguments) =>
        ViewId != 0 && _client is { } client && client.SendCall(ViewId, name, target, arguments);

    /// <summary>Runs the receivers of a call on this object only, as if it had arrived; returns how many ran.</summary>
    public int RunLocally(string name, params object[] arguments) => Dispatch(name, arguments, new ReplicatedCallInfo(null, ViewId));

    bool INetworkViewTarget.StreamsState => _observers.Length > 0;

    void INetworkViewTarget.OnReplicatedCall(string name, IReadOnlyList<object> arguments, RoomPlayer? sender) =>
        Dispatch(name, arguments, new ReplicatedCallInfo(sender, ViewId));

    void INetworkViewTarget.OnStreamState(NetStateStream stream)
    {
        foreach (var observer in _observers)
            observer.OnStreamState(stream);
    }

    internal void Bind(IRoomClient client, int viewId, int ownerActorNumber)
    {
        _client = client;
        ViewId = viewId;
        OwnerActorNumber = ownerActorNumber;
        CollectObservers();
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        CollectObservers();
        if (SceneViewId <= 0 || _client is not null)
            return;
        if (Engine.Services.Find<IRoomClient>() is not { } client)
            return;
        _client = client;
        ViewId = SceneViewId;
        OwnerActorNumber = 0;
        client.RegisterSceneView(SceneViewId, this);
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        if (SceneViewId > 0 && _client is { } client)
            client.UnregisterSceneView(SceneViewId, this);
    }

    private void CollectObservers()
    {
        var chosen = ObservedComponents.Count > 0
            ? ObservedComponents.OfType<INetworkStateObserver>()
            : GameObject.Components.OfType<INetworkStateObserver>();
        _observers = [.. chosen];
    }

    private int Dispatch(string name, IReadOnlyList<object> arguments, ReplicatedCallInfo info)
    {
        int ran = 0;
        foreach (var component in GameObject.Components.ToArray())
        {
            if (!component.IsDestroyed)
                ran += ReplicatedMethods.Invoke(component, name, arguments, info);
        }
        if (ran == 0)
            UnhandledCalls++;
        return ran;
    }
}
