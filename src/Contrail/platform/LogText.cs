namespace Contrail.Platform;

/// <summary>Outside text (a downloaded sheet) as it may appear in the log: one line, cut short.</summary>
public static class LogText
{
    public const int DefaultLength = 300;

    public static string Safe(string? text, int max = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var cut = text.Length > max;
        var s = cut ? text[..max] : text;
        return string.Create(s.Length + (cut ? 1 : 0), (s, cut), static (span, st) =>
        {
            for (var i = 0; i < st.s.Length; i++) span[i] = char.IsControl(st.s[i]) ? ' ' : st.s[i];
            if (st.cut) span[^1] = '…';
        });
    }
}
