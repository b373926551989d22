namespace DuasRodas.Platform.Ui;

/// <summary>Measures text as the screen will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of <paramref name="text"/> drawn with lines <paramref name="size"/> pixels high.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);
}

/// <summary>A guess for headless runs: every character is 0.55 of the line height wide (spaces 0.3).</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static ApproximateTextMeasurer Instance { get; } = new();

    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0f;
        foreach (char c in text) w += c == ' ' ? 0.3f : 0.55f;
        return w * size * (bold ? 1.05f : 1f);
    }
}

/// <summary>One laid-out line: a slice of the text and where it starts, relative to the text's rectangle.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>Breaks text into lines that fit a width and places them by an alignment.</summary>
public static class TextLayout
{
    /// <summary>How much taller than the font size a line is.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/> into a box of <paramref name="width"/> ×
    /// <paramref name="height"/>, appending lines to <paramref name="lines"/>. Breaks at spaces and at '\n' when
    /// <paramref name="wrap"/> is on (a word longer than the width is broken inside); returns the block's height.
    /// </summary>
    public static float Layout(string text, float size, float width, float height, Rendering.TextAnchor alignment,
        bool wrap, bool bold, ITextMeasurer measurer, List<TextLine> lines)
    {
        int first = lines.Count;
        float lineH = size * LineHeight;
        int pos = 0;
        while (pos <= text.Length)
        {
            int nl = text.IndexOf('\n', pos);
            int paraEnd = nl < 0 ? text.Length : nl;
            BreakParagraph(text, pos, paraEnd, size, width, wrap, bold, measurer, lines);
            if (nl < 0) break;
            pos = nl + 1;
        }
        int count = lines.Count - first;
        float blockH = count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float y0 = row switch { 0 => 0f, 1 => (height - blockH) * 0.5f, _ => height - blockH };
        for (int i = first; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = col switch { 0 => 0f, 1 => (width - l.Width) * 0.5f, _ => width - l.Width };
            lines[i] = l with { X = x, Y = y0 + (i - first) * lineH };
        }
        return blockH;
    }

    private static void BreakParagraph(string text, int start, int end, float size, float width, bool wrap, bool bold,
        ITextMeasurer measurer, List<TextLine> lines)
    {
        if (!wrap || measurer.Measure(text.AsSpan(start, end - start), size, bold) <= width)
        {
            lines.Add(new TextLine(start, end - start, 0f, 0f, measurer.Measure(text.AsSpan(start, end - start), size, bold)));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            // Take whole words while they fit.
            int lineEnd = lineStart;
            int scan = lineStart;
            while (scan <= end)
            {
                int wordEnd = text.IndexOf(' ', scan, end - scan);
                if (wordEnd < 0) wordEnd = end;
                if (measurer.Measure(text.AsSpan(lineStart, wordEnd - lineStart), size, bold) > width) break;
                lineEnd = wordEnd;
                if (wordEnd == end) break;
                scan = wordEnd + 1;
            }
            if (lineEnd <= lineStart)
            {
                // A word wider than the box: cut it where it stops fitting (at least one character).
                int cut = lineStart + 1;
                while (cut < end && text[cut] != ' ' && measurer.Measure(text.AsSpan(lineStart, cut + 1 - lineStart), size, bold) <= width) cut++;
                lineEnd = cut;
            }
            var span = text.AsSpan(lineStart, lineEnd - lineStart).TrimEnd(' ');
            lines.Add(new TextLine(lineStart, span.Length, 0f, 0f, measurer.Measure(span, size, bold)));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }
}
