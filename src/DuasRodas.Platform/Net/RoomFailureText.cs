using DuasRodas.Protocol;

namespace DuasRodas.Platform.Net;

/// <summary>The player-facing text of each <see cref="RoomFailure"/>, in Brazilian Portuguese.</summary>
public static class RoomFailureText
{
    /// <summary>The message that goes with a failure.</summary>
    public static string Of(RoomFailure failure) => failure switch
    {
        RoomFailure.RoomNotFound => "A sala não existe.",
        RoomFailure.RoomFull => "A sala está cheia.",
        RoomFailure.RoomClosed => "A sala está fechada.",
        RoomFailure.WrongPassword => "Senha incorreta.",
        RoomFailure.NameTaken => "Já existe uma sala com esse nome.",
        RoomFailure.InvalidName => "Nome de sala inválido.",
        RoomFailure.AlreadyInRoom => "Você já está em uma sala.",
        RoomFailure.RateLimited => "Muitos pedidos; tente de novo em instantes.",
        RoomFailure.ServerFull => "O servidor não aceita mais salas agora.",
        RoomFailure.TooManyRooms => "Você já criou salas demais; feche uma antes.",
        RoomFailure.TooManyProperties => "A sala tem propriedades demais.",
        RoomFailure.PasswordTooLong => "Senha longa demais.",
        RoomFailure.TextTooLong => "Texto longo demais.",
        RoomFailure.NotOwner => "Você não pode falar por esse objeto.",
        _ => "Pedido inválido.",
    };
}
