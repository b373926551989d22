namespace DuasRodas.RoomService.Rooms;

/// <summary>A replicated call kept for later joiners, stored as the bytes every client received.</summary>
/// <param name="Sender">The actor that sent it.</param>
/// <param name="ViewId">The view it was sent through.</param>
/// <param name="Message">The call as relayed.</param>
/// <param name="Name">The call's name.</param>
/// <param name="FirstArgument">Its first argument (null when it has none): with the view and the name, the call's kind, which a later call of the same kind stands for.</param>
internal sealed record KeptCall(int Sender, int ViewId, byte[] Message, string Name, object? FirstArgument);
