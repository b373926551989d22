/*
 * Rewrites a label from the current room's counts, each frame and on room callbacks, through
 * UpdateRoomInfo. Start subscribes only if a client is already connected; the per-frame refresh
 * works without it.
 */
using System.Globalization;
using DuasRodas.Platform.Net;
using DuasRodas.Platform.Objects;
using DuasRodas.Platform.Ui;

namespace DuasRodas.Game.rooms;

/// <summary>Shows the room's players over its maximum (3/10) while the client is in a room.</summary>
public class RoomPlayerCount : Behaviour, IInRoomCallbacks
{
    public Text? playerCountText;

    /// <summary>
    /// Stays null unless Start subscribed, so OnDestroy unsubscribes from that same client or does
    /// nothing.
    /// </summary>
    private IRoomClient? _client;

    protected override void Start()
    {
        if (Engine.Services.Find<IRoomClient>() is not { IsConnected: true } client) return;
        _client = client;
        client.AddCallbackTarget(this);
        UpdateRoomInfo();
    }

    protected override void Update() => UpdateRoomInfo();

    protected override void OnDestroy() => _client?.RemoveCallbackTarget(this);

    void IInRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player) => UpdateRoomInfo();

    void IInRoomCallbacks.OnPlayerLeftRoom(RoomPlayer player) => UpdateRoomInfo();

    void IInRoomCallbacks.OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object> changed) => UpdateRoomInfo();

    private void UpdateRoomInfo()
    {
        // Looks the client up afresh on each call; outside a room the label keeps its last text.
        if (playerCountText is null || Engine.Services.Find<IRoomClient>() is not { InRoom: true, CurrentRoom: { } room }) return;
        playerCountText.Value = string.Create(CultureInfo.InvariantCulture, $"{room.PlayerCount}/{room.MaxPlayers}");
    }
}
