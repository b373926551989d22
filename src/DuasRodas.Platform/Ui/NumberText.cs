using System.Globalization;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// Whole numbers as text (invariant culture), made once for the whole run: a readout that shows a new number every
/// few frames (a speed, a gear) allocates nothing.
/// </summary>
/// <remarks>Numbers from 0 to 999 are made at first use (some 40 KB), shared by every engine in the process; others are formatted each time.</remarks>
public static class NumberText
{
    private const int Kept = 1000;
    private static readonly string[] s_kept = Make();

    /// <summary>The text of <paramref name="value"/>, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value) =>
        (uint)value < Kept ? s_kept[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] Make()
    {
        var texts = new string[Kept];
        for (int i = 0; i < Kept; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
