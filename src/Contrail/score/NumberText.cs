using System.Globalization;

namespace Contrail;

/// <summary>
/// Decimal texts of small numbers, made once and reused, so displays that are refreshed every frame
/// (score, tallies, the booster gauge) do not make a new string each frame.
/// </summary>
public static class NumberText
{
    private const int Cached = 1024;
    private static readonly string?[] Plain = new string?[Cached];
    private static readonly string?[] Percents = new string?[Cached];
    private static readonly string?[] Pluses = new string?[Cached];

    static NumberText()
    {
        // the gauge sweeps 0 to 100 every boost, and scores and bonuses climb all through a run: made up front, not
        // while they move
        for (var i = 0; i <= 100; i++) Percents[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        for (var i = 0; i < Cached; i++)
        {
            Plain[i] = i.ToString(CultureInfo.InvariantCulture);
            Pluses[i] = "+" + Plain[i];
        }
    }

    /// <summary>The plain decimal form: no grouping, no leading zeros (the resume reads it back).</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Cached) return Large(value);
        return Plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    private sealed record LargeText(int Value, string Text);

    // the last few larger numbers, so a big score shown every frame is made once per value, not once per frame
    private static readonly LargeText?[] Larger = new LargeText?[16];

    private static string Large(int value)
    {
        var slot = value & (Larger.Length - 1);
        var kept = Larger[slot];
        if (kept is not null && kept.Value == value) return kept.Text;
        kept = new LargeText(value, value.ToString(CultureInfo.InvariantCulture));
        Larger[slot] = kept;
        return kept.Text;
    }

    /// <summary>The number followed by "%".</summary>
    public static string Percent(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture) + "%";
        return Percents[value] ??= value.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"+" followed by the number (the bonus popup).</summary>
    public static string Plus(int value)
    {
        if ((uint)value >= Cached) return "+" + value.ToString(CultureInfo.InvariantCulture);
        return Pluses[value] ??= "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
