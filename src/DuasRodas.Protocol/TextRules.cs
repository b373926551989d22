using System.Globalization;
using System.Text;

namespace DuasRodas.Protocol;

/// <summary>
/// The cleaning that the server applies to every text a player can make others see (nicknames,
/// room names, chat and other string arguments), and the key room names are compared by.
/// </summary>
/// <remarks>
/// Cleaning puts the text in composed form (NFC), removes what draws nothing or changes how the
/// rest is drawn (control, format and direction characters, zero-width characters, the byte-order
/// mark, line and paragraph separators, soft hyphens, tag characters, blank fillers, lone
/// surrogates), turns other spaces into plain ones, keeps at most
/// <see cref="ProtocolInfo.MaxCombiningMarks"/> combining marks after one character, trims the
/// ends and cuts the result to a length. Pure and thread-safe.
/// </remarks>
public static class TextRules
{
    /// <summary>Returns <paramref name="text"/> cleaned, trimmed, at most <paramref name="maxLength"/> characters.</summary>
    public static string Clean(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (IsPlain(text, maxLength))
            return text;

        // Lone surrogates first: normalisation refuses them.
        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
                continue;
            }
            if (!char.IsSurrogate(c))
                builder.Append(c);
        }
        string composed = builder.ToString().Normalize(NormalizationForm.FormC);

        builder.Clear();
        int marks = 0;
        foreach (var rune in composed.EnumerateRunes())
        {
            if (IsRemoved(rune))
                continue;
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                if (++marks > ProtocolInfo.MaxCombiningMarks)
                    continue;
            }
            else
            {
                marks = 0;
            }
            if (category == UnicodeCategory.SpaceSeparator)
                builder.Append(' ');
            else
                builder.Append(rune.ToString());
        }

        string trimmed = builder.ToString().Trim();
        if (trimmed.Length <= maxLength)
            return trimmed;
        int cut = maxLength;
        if (cut > 0 && char.IsHighSurrogate(trimmed[cut - 1]))
            cut--;
        return trimmed[..cut].TrimEnd();
    }

    /// <summary>
    /// The key two room names are compared by: the cleaned name in compatibility form, lower case,
    /// with runs of spaces made one and letters of other scripts that look like Latin ones read
    /// as those, so that names a player cannot tell apart are one name.
    /// </summary>
    public static string NameKey(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string folded = Clean(name, int.MaxValue).Normalize(NormalizationForm.FormKC).ToLowerInvariant();
        var builder = new StringBuilder(folded.Length);
        bool space = false;
        foreach (char c in folded)
        {
            if (char.IsWhiteSpace(c))
            {
                if (!space)
                    builder.Append(' ');
                space = true;
                continue;
            }
            space = false;
            builder.Append(LookAlike(c));
        }
        return builder.ToString();
    }

    // Plain printable ASCII, trimmed and short enough: nothing to do (the common case).
    private static bool IsPlain(string text, int maxLength)
    {
        if (text.Length > maxLength)
            return false;
        if (text.Length > 0 && (text[0] == ' ' || text[^1] == ' '))
            return false;
        foreach (char c in text)
        {
            if (c is < ' ' or > '~')
                return false;
        }
        return true;
    }

    private static bool IsRemoved(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned)
            return true;
        // Characters that draw as blanks although they are letters or symbols, and the combining
        // grapheme joiner, which joins nothing visible.
        return rune.Value is 0x034F or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x180E or 0x2800 or 0x3164 or 0xFFA0
            || rune.Value is >= 0xE0000 and <= 0xE007F;
    }

    // Cyrillic and Greek letters that are drawn like Latin ones (lower case: the key is lowered first).
    private static char LookAlike(char c) => c switch
    {
        'а' => 'a', 'в' => 'b', 'с' => 'c', 'ԁ' => 'd', 'е' => 'e', 'һ' => 'h', 'і' => 'i', 'ј' => 'j',
        'к' => 'k', 'м' => 'm', 'н' => 'h', 'о' => 'o', 'р' => 'p', 'ԛ' => 'q', 'ѕ' => 's', 'т' => 't',
        'ս' => 'u', 'ν' => 'v', 'ԝ' => 'w', 'х' => 'x', 'у' => 'y', 'ӏ' => 'l',
        'α' => 'a', 'β' => 'b', 'ε' => 'e', 'η' => 'n', 'ι' => 'i', 'κ' => 'k', 'ο' => 'o', 'ρ' => 'p',
        'τ' => 't', 'υ' => 'u', 'χ' => 'x', 'γ' => 'y', 'ζ' => 'z', 'μ' => 'u',
        'ı' => 'i', 'ɑ' => 'a', 'ɡ' => 'g',
        _ => c,
    };
}
