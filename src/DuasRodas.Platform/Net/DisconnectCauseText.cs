namespace DuasRodas.Platform.Net;

/// <summary>The player-facing text of each <see cref="DisconnectCause"/>, in Brazilian Portuguese.</summary>
public static class DisconnectCauseText
{
    /// <summary>Why the connection to <paramref name="address"/> ended or never started; empty when the player asked for it.</summary>
    public static string Of(DisconnectCause cause, string address) => cause switch
    {
        DisconnectCause.None or DisconnectCause.ClientRequest => "",
        DisconnectCause.ConnectFailed or DisconnectCause.ServerUnreachable =>
            $"Não foi possível conectar ao servidor {address}. Confira o endereço ou escolha \"Este computador\".",
        DisconnectCause.Timeout => $"A conexão com o servidor {address} caiu (sem resposta).",
        DisconnectCause.ServerShutdown => "O servidor foi desligado.",
        DisconnectCause.ServerFull => "O servidor está cheio. Tente de novo mais tarde.",
        DisconnectCause.InvalidAppId or DisconnectCause.IncompatibleVersion => "O servidor é de outra versão do jogo.",
        DisconnectCause.Kicked => "O servidor encerrou a conexão.",
        _ => "O servidor encerrou a conexão.",
    };
}
