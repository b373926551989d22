using System.Text;

namespace DuasRodas.Protocol;

/// <summary>
/// The cleaning that the server applies to every text a player can make others see (nicknames,
/// room names, chat and other string arguments): control and direction-override characters are
/// removed, the ends are trimmed, and the result is cut to a length.
/// </summary>
/// <remarks>Pure and thread-safe.</remarks>
public static class TextRules
{
    /// <summary>Returns <paramref name="text"/> without control characters, trimmed, at most <paramref name="maxLength"/> characters.</summary>
    public static string Clean(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (IsClean(text, maxLength))
            return text;

        var builder = new StringBuilder(Math.Min(text.Length, maxLength));
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    builder.Append(c).Append(text[i + 1]);
                    i++;
                }
                continue;
            }
            if (char.IsLowSurrogate(c) || IsRemoved(c))
                continue;
            builder.Append(c);
        }

        string trimmed = builder.ToString().Trim();
        if (trimmed.Length <= maxLength)
            return trimmed;
        int cut = maxLength;
        if (cut > 0 && char.IsHighSurrogate(trimmed[cut - 1]))
            cut--;
        return trimmed[..cut].TrimEnd();
    }

    private static bool IsClean(string text, int maxLength)
    {
        if (text.Length > maxLength)
            return false;
        if (text.Length > 0 && (char.IsWhiteSpace(text[0]) || char.IsWhiteSpace(text[^1])))
            return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                    return false;
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c) || IsRemoved(c))
                return false;
        }
        return true;
    }

    private static bool IsRemoved(char c) =>
        char.IsControl(c)
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069'
        || c is '\u200E' or '\u200F' or '\u061C';
}
