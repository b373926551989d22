/*
 * Carries one string under whatever message type the caller passes; TryRead reads only the text
 * and is handed the type.
 */
namespace DuasRodas.Protocol;

/// <summary>Client sets its nickname (<see cref="MessageType.SetNickname"/>). Field: the nickname.</summary>
public sealed record TextMessage(MessageType Type, string Text)
{
    public void Write(WireWriter writer)
    {
        writer.Begin(Type);
        writer.WriteString(Text);
    }

    public static bool TryRead(ref WireReader reader, MessageType type, int maxChars, out TextMessage message)
    {
        // On a failed read the caller gets false and a null message, despite the non-nullable
        // type.
        message = null!;
        if (!reader.TryReadString(maxChars, out string text))
            return false;
        message = new TextMessage(type, text);
        return true;
    }
}
