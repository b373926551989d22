using System.Globalization;

namespace DuasRodas.Platform.Ui;

/// <summary>
/// Whole numbers as text (invariant culture), each made once and kept: a readout that shows a new number every few
/// frames (a speed, a gear) allocates nothing once its numbers have been shown.
/// </summary>
/// <remarks>Numbers from 0 to 999 are kept, shared by every engine in the process; others are formatted each time.</remarks>
public static class NumberText
{
    private const int Kept = 1000;
    private static readonly string?[] s_kept = new string?[Kept];

    /// <summary>The text of <paramref name="value"/>, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        // Two threads may both make a missing one; either copy is right.
        return s_kept[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
