namespace DuasRodas.RoomService.Rooms;

/// <summary>A replicated call kept for later joiners, stored as the bytes every client received.</summary>
internal sealed record KeptCall(int Sender, int ViewId, byte[] Message);
