namespace DuasRodas.Platform.Net;

/// <summary>Who sent a replicated call and on which view; an optional last parameter of a <see cref="ReplicatedAttribute"/> method.</summary>
/// <param name="Sender">The sending player; null when the call ran locally (offline) or its sender already left.</param>
/// <param name="ViewId">The view the call was sent on; 0 when it ran locally without a view.</param>
public readonly record struct ReplicatedCallInfo(RoomPlayer? Sender, int ViewId);
