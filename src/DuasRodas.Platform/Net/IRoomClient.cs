using System.Numerics;

namespace DuasRodas.Platform.Net;

/// <summary>
/// The game's door to the room service: connection, the default lobby, rooms, nickname,
/// networked objects, replicated calls and state streams.
/// </summary>
/// <remarks>
/// <para>
/// Main thread only. Nothing arrives by itself: the engine calls <see cref="Poll"/> once a frame
/// (after the late update), and every callback, networked-object change, replicated call and
/// stream read happens inside that call, on the main thread. Operations return at once; their
/// outcome arrives as a callback in a later <see cref="Poll"/>.
/// </para>
/// <para>
/// Offline: until <see cref="Connect"/> succeeds (and after a disconnection) <see cref="IsConnected"/>
/// and <see cref="InRoom"/> are false, every operation that would send returns false and sends
/// nothing. A game that wants a call's effect offline runs it locally itself.
/// </para>
/// <para>
/// One client lives for the whole run (scene loads keep it). Implementations: <see cref="OnlineRoomClient"/>
/// (LiteNetLib, the real one) and the test-support <c>TestRoomClient</c> (in process, for tests).
/// </para>
/// </remarks>
public interface IRoomClient
{
    /// <summary>The settings the next connection uses.</summary>
    RoomClientSettings Settings { get; }

    /// <summary>Where the client stands with the service.</summary>
    RoomClientState State { get; }

    /// <summary>True from the server's welcome until disconnection (in the lobby and in rooms too).</summary>
    bool IsConnected { get; }

    /// <summary>True while the client has no connection and sends nothing.</summary>
    bool OfflineMode { get; }

    /// <summary>
    /// True while connected and the server has been heard from lately. When the server goes
    /// silent (a lost server or a dead link) this turns false at once, and every operation that
    /// would send returns false and sends nothing until it is heard again or the connection ends.
    /// </summary>
    bool IsServerResponding { get; }

    /// <summary>True while the client is in the default lobby.</summary>
    bool InLobby { get; }

    /// <summary>True while the client is in a room.</summary>
    bool InRoom { get; }

    /// <summary>The room the client is in, or null.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>This client's player in the current room, or null outside a room.</summary>
    RoomPlayer? LocalPlayer { get; }

    /// <summary>
    /// This client's nickname. Setting it sends it at once when connected (everyone in the room
    /// sees the change) and is remembered for the next connection otherwise. The server removes
    /// control characters and keeps at most 24 characters.
    /// </summary>
    string NickName { get; set; }

    /// <summary>Builds this client's copies of networked objects; without one, objects are only recorded.</summary>
    INetworkObjectFactory? ObjectFactory { get; set; }

    /// <summary>The networked objects of the current room, by object id.</summary>
    IReadOnlyDictionary<int, NetworkObjectInfo> Objects { get; }

    /// <summary>Connects with <see cref="Settings"/>; false (and nothing happens) when already connected or connecting, or the address is not valid.</summary>
    bool Connect();

    /// <summary>Ends the connection at once; <see cref="IConnectionCallbacks.OnDisconnected"/> with <see cref="DisconnectCause.ClientRequest"/> follows in the next <see cref="Poll"/>.</summary>
    void Disconnect();

    /// <summary>Replaces an application identifier in the settings; the next connection uses it.</summary>
    void SetAppId(AppIdKind kind, string appId);

    /// <summary>
    /// Replaces the server address in the settings ("HOST:PORT"; empty: the service of this computer);
    /// the next connection uses it. False (nothing changes) when the text is not HOST:PORT.
    /// </summary>
    bool SetServerAddress(string address);

    /// <summary>Registers a target for every callback interface it implements (<see cref="IConnectionCallbacks"/>, <see cref="ILobbyCallbacks"/>, <see cref="IMatchmakingCallbacks"/>, <see cref="IInRoomCallbacks"/>).</summary>
    void AddCallbackTarget(object target);

    /// <summary>Unregisters a target; it receives nothing more, even later in the same <see cref="Poll"/>.</summary>
    void RemoveCallbackTarget(object target);

    /// <summary>Joins the default lobby (room-list updates start); false unless connected and outside a room.</summary>
    bool JoinLobby();

    /// <summary>Leaves the default lobby; false unless in it.</summary>
    bool LeaveLobby();

    /// <summary>
    /// Creates a room and joins it; false unless connected and outside a room. A name, password or
    /// properties over the shared limits are refused without asking the server: the failure
    /// callback follows in the next <see cref="Poll"/>, as for a refusal by the server.
    /// </summary>
    /// <exception cref="ArgumentException">The options hold a property value that is not bool, int, float or string, or a maximum outside 0 to 255.</exception>
    bool CreateRoom(string name, RoomOptions options);

    /// <summary>
    /// Joins a room by name, giving <paramref name="password"/> when the room has one; false unless
    /// connected and outside a room. A name or password over the shared limits is refused without
    /// asking the server (the failure callback follows in the next <see cref="Poll"/>). Every create
    /// and join is answered; with no answer within <see cref="RoomClientSettings.OperationTimeout"/>
    /// the connection is given up as timed out.
    /// </summary>
    bool JoinRoom(string name, string? password = null);

    /// <summary>Leaves the current room; false unless in one. <see cref="IMatchmakingCallbacks.OnLeftRoom"/> and then <see cref="IConnectionCallbacks.OnConnectedToMaster"/> follow.</summary>
    bool LeaveRoom();

    /// <summary>Changes custom properties of the current room ("password" cannot be changed); false unless in a room.</summary>
    bool SetRoomProperties(IReadOnlyDictionary<string, object> changes);

    /// <summary>
    /// Asks for a networked object copied from the template <paramref name="templateName"/> on
    /// every client of the room, this one included, owned by this client. The copies appear
    /// (through <see cref="ObjectFactory"/>) when the server's answer arrives. False unless in a
    /// room, when the factory knows no such template, or when the template name, pose or data
    /// break the shared limits (a name over 64 characters, a pose that is not finite, more than
    /// 16 values, a string over 128 characters).
    /// </summary>
    bool Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0, IReadOnlyList<object>? data = null);

    /// <summary>Removes a networked object this client owns from every client; false when it is not this client's.</summary>
    bool Destroy(int objectId);

    /// <summary>
    /// Sends a replicated call on a view: to the views of objects this client owns, or to a
    /// scene view (ids 1 to 999, shared by the room). False (nothing sent) when not in a room,
    /// the view is another client's, a string argument is longer than
    /// <see cref="DuasRodas.Protocol.ProtocolInfo.MaxStringArgumentLength"/>, or the server is not responding.
    /// </summary>
    /// <exception cref="ArgumentException">An argument is not bool, int, finite float or string.</exception>
    bool SendCall(int viewId, string name, CallTarget target, params object[] arguments);

    /// <summary>Binds this client's copy of a scene view (an object placed in the scene, id 1 to 999) so calls on it arrive.</summary>
    void RegisterSceneView(int viewId, INetworkViewTarget target);

    /// <summary>Unbinds a scene view bound with <see cref="RegisterSceneView"/>.</summary>
    void UnregisterSceneView(int viewId, INetworkViewTarget target);

    /// <summary>The player owning a view, or null (a scene view, a view not in this room, or an owner that left).</summary>
    RoomPlayer? GetViewOwner(int viewId);

    /// <summary>True when this client owns the view.</summary>
    bool IsMine(int viewId);

    /// <summary>Delivers what arrived since the last call and sends the state streams that are due. Call once a frame on the main thread.</summary>
    void Poll();
}
