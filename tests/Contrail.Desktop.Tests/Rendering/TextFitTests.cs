/*
 * Checks how TextFit breaks a string into lines and shrinks its size until the lines fit a box. A
 * fixed-width measure replaces a real font, so the expected breaks can be worked out by hand. Fit
 * runs first and leaves its result in the TextFit, which Lines then reads back as substrings of
 * the same text.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class TextFitTests
{
    /// <summary>Every character half as wide as the size is tall.</summary>
    private sealed class Monospace : ITextMeasure
    {
        public float Width(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;
    }

    /// <summary>
    /// The fit gives a start and a length per line, so text must be the very string passed to Fit;
    /// another would yield wrong pieces or throw.
    /// </summary>
    private static List<string> Lines(TextFit fit, string text)
    {
        var lines = new List<string>();
        for (var i = 0; i < fit.LineCount; i++)
        {
            var (start, length) = fit.Line(i);
            lines.Add(text.Substring(start, length));
        }
        return lines;
    }

    [Theory]
    // 10 px per character at size 20: a 100 px box takes ten characters a line
    [InlineData("short", 100f, 100f, new[] { "short" }, 20f)]
    [InlineData("You don't have installed facebook", 100f, 200f, new[] { "You don't", "have", "installed", "facebook" }, 20f)]
    [InlineData("one two\nthree", 100f, 100f, new[] { "one two", "three" }, 20f)]
    [InlineData("a verylongwordhere b", 100f, 200f, new[] { "a", "verylongwordhere", "b" }, 12f)]
    [InlineData("see https://a.b/store/apps?id=x", 100f, 200f, new[] { "see", "https://", "a.b/store/", "apps?id=x" }, 20f)]
    public void Text_breaks_at_spaces_and_line_breaks_to_the_box_width(string text, float width, float height, string[] expected, float size)
    {
        var fit = new TextFit();
        fit.Fit(text, 20f, width, height, new Monospace());
        // A line exactly as wide as the box still fits: "a.b/store/" is 10 × 10 = 100 px. The
        // 16-letter word forces size 12, where it takes 96 px; at 13 it would take 104.
        Assert.Equal(expected, Lines(fit, text));
        Assert.Equal(size, fit.Size, 0);
    }

    [Fact]
    public void Text_too_tall_for_its_box_shrinks_until_it_fits_inside_it()
    {
        const string message = "You don't have installed facebook,Install facebook and share!";
        var fit = new TextFit();
        fit.Fit(message, 22f, 540f, 110f, new Monospace());
        Assert.True(fit.Width <= 540f && fit.Height <= 110f, $"{fit.Width} x {fit.Height}");

        // At size 40 a character takes 20 px, so "facebook,Install" needs 320 px of the 300 and
        // the size has to drop.
        fit.Fit(message, 40f, 300f, 80f, new Monospace());
        Assert.True(fit.Width <= 300f && fit.Height <= 80f, $"{fit.Width} x {fit.Height} at {fit.Size}");
        Assert.True(fit.Size < 40f);
    }

    [Fact]
    public void Spaces_at_a_break_start_no_line_and_nothing_is_lost()
    {
        const string text = "alpha   beta gamma";
        var fit = new TextFit();
        fit.Fit(text, 20f, 60f, 400f, new Monospace());
        // Trimmed because a line may keep its trailing spaces; the next check uses the untrimmed
        // lines to catch leading ones.
        Assert.Equal(new[] { "alpha", "beta", "gamma" }, Lines(fit, text).ConvertAll(l => l.Trim()));
        Assert.All(Lines(fit, text), l => Assert.False(l.StartsWith(' ')));
    }
}
