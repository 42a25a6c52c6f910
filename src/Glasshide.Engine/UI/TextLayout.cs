namespace Glasshide.Engine.UI;

/// <summary>
/// One laid-out line of a text: a range of the source string, its width, and where it starts relative to the
/// top-left corner of the text's rectangle (logical pixels, y down).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);

/// <summary>Breaks text into lines (at "\n", and at spaces where it would overflow) and aligns them in a box.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Appends the lines of <paramref name="text"/> to <paramref name="into"/> and returns the height they take.
    /// Allocates nothing once the list has grown.
    /// </summary>
    public static float Layout(ReadOnlySpan<char> text, float fontSize, bool bold, bool wrap, float lineSpacing, float boxWidth, float boxHeight,
        TextAlignment alignment, IFontMetrics metrics, List<TextLine> into)
    {
        if (text.IsEmpty || fontSize <= 0) return 0f;
        int first = into.Count;
        bool wrapping = wrap && boxWidth > 0;
        int lineStart = 0;
        float lineWidth = 0;
        int lastSpace = -1;
        float widthBeforeSpace = 0, widthAfterSpace = 0;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                into.Add(new TextLine(lineStart, i - lineStart, 0, 0, lineWidth));
                lineStart = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                i++;
                continue;
            }
            int cp = CodePointAt(text, i, out int length);
            float advance = metrics.Advance(cp, fontSize, bold);
            if (wrapping && c != ' ' && i > lineStart && lineWidth + advance > boxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    // The space where the line breaks belongs to neither line.
                    into.Add(new TextLine(lineStart, lastSpace - lineStart, 0, 0, widthBeforeSpace));
                    lineStart = lastSpace + 1;
                    lineWidth -= widthAfterSpace;
                    lastSpace = -1;
                }
                if (i > lineStart && lineWidth + advance > boxWidth)
                {
                    // A word longer than the box is cut where it overflows.
                    into.Add(new TextLine(lineStart, i - lineStart, 0, 0, lineWidth));
                    lineStart = i;
                    lineWidth = 0;
                }
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
                widthAfterSpace = lineWidth + advance;
            }
            lineWidth += advance;
            i += length;
        }
        into.Add(new TextLine(lineStart, text.Length - lineStart, 0, 0, lineWidth));

        int count = into.Count - first;
        float lineHeight = metrics.LineHeight(fontSize) * lineSpacing;
        float total = count * lineHeight;
        float top = (boxHeight - total) * alignment.Vertical();
        float across = alignment.Horizontal();
        for (int k = 0; k < count; k++)
        {
            var l = into[first + k];
            into[first + k] = l with { X = (boxWidth - l.Width) * across, Y = top + k * lineHeight };
        }
        return total;
    }

    /// <summary>The widest line among <paramref name="lines"/> from <paramref name="start"/> on.</summary>
    public static float Widest(List<TextLine> lines, int start)
    {
        float w = 0;
        for (int i = start; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        return w;
    }

    /// <summary>The code point at <paramref name="index"/> (a surrogate pair counts as one) and how many chars it takes.</summary>
    public static int CodePointAt(ReadOnlySpan<char> text, int index, out int length)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[index + 1]);
        }
        length = 1;
        return c;
    }
}
