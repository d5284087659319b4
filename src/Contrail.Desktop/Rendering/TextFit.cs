namespace Contrail.Desktop.Rendering;

/// <summary>How wide a run of text is at a size, in pixels.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float size);
}

/// <summary>
/// Fits a label inside its box: breaks it into lines at spaces, after an address's separators (/ ? &amp; =)
/// and at line breaks, and shrinks the
/// size step by step, down to <see cref="MinimumShare"/> of it, until every line is as wide as the box
/// at most and the lines are as tall as it. A word wider than the box gets a line of its own. The lines
/// go into a reused buffer, so fitting allocates nothing.
/// </summary>
public sealed class TextFit
{
    public const float LineSpacing = 1.15f;
    public const float MinimumShare = 0.5f;
    private const int MaxLines = 32;

    private readonly (int Start, int Length)[] _lines = new (int, int)[MaxLines];

    public int LineCount { get; private set; }

    public float Size { get; private set; }

    /// <summary>Widest line at the fitted size.</summary>
    public float Width { get; private set; }

    public float Height => LineCount * Size * LineSpacing;

    public (int Start, int Length) Line(int i) => _lines[i];

    public void Fit(ReadOnlySpan<char> text, float size, float boxWidth, float boxHeight, ITextMeasure measure)
    {
        var s = size;
        var floor = size * MinimumShare;
        while (true)
        {
            Size = s;
            Break(text, s, boxWidth, measure);
            var fits = Width <= boxWidth + 0.5f && Height <= boxHeight + 0.5f;
            if (fits || s * 0.92f < floor) break;
            s *= 0.92f;
        }
    }

    private void Break(ReadOnlySpan<char> text, float size, float boxWidth, ITextMeasure measure)
    {
        LineCount = 0;
        Width = 0f;
        var start = 0;
        while (start <= text.Length && LineCount < MaxLines)
        {
            var rest = text[start..];
            var newline = rest.IndexOf('\n');
            var paragraph = newline < 0 ? rest : rest[..newline];
            Paragraph(text, start, paragraph.Length, size, boxWidth, measure);
            if (newline < 0) break;
            start += newline + 1;
        }
    }

    /// <summary>Greedy breaking of one paragraph: as many words on a line as fit.</summary>
    private void Paragraph(ReadOnlySpan<char> text, int start, int length, float size, float boxWidth, ITextMeasure measure)
    {
        var end = start + length;
        var lineStart = start;
        var lineEnd = start; // end of the last word that fits on the line
        var i = start;
        while (i <= end)
        {
            if (i == end || text[i] == ' ' || (i > lineStart && SoftBreakAfter(text[i - 1])))
            {
                if (lineEnd > lineStart && measure.Width(text[lineStart..i], size) > boxWidth)
                {
                    Add(text, lineStart, lineEnd - lineStart, size, measure);
                    // the next line starts at the next word, which is measured again there
                    lineStart = lineEnd;
                    while (lineStart < end && text[lineStart] == ' ') lineStart++;
                    lineEnd = lineStart;
                    i = lineStart;
                    continue;
                }
                lineEnd = i;
                if (i == end) break;
            }
            i++;
        }
        Add(text, lineStart, Math.Max(0, end - lineStart), size, measure);
    }

    /// <summary>An address breaks after its separators when it is wider than the box.</summary>
    private static bool SoftBreakAfter(char c) => c is '/' or '?' or '&' or '=';

    private void Add(ReadOnlySpan<char> text, int start, int length, float size, ITextMeasure measure)
    {
        if (LineCount >= MaxLines) return;
        while (length > 0 && text[start + length - 1] == ' ') length--;
        _lines[LineCount++] = (start, length);
        var w = measure.Width(text.Slice(start, length), size);
        if (w > Width) Width = w;
    }
}
