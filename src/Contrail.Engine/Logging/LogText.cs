using System.Globalization;
using System.Text;

namespace Contrail.Engine;

/// <summary>
/// Text from outside the game (a sheet, a server's status line, an address) as it may appear in the log:
/// one line, cut short, with every control character shown escaped (<c>\n</c>, <c>\x1B</c> …), so that it
/// can neither forge a line of its own nor reach the console as an escape or bell code.
/// </summary>
public static class LogText
{
    public const int DefaultLength = 300;

    public static string Safe(string? text, int max = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var cut = text.Length > max;
        var s = cut ? text[..max] : text;
        if (!NeedsEscaping(s)) return cut ? s + "…" : s;
        var sb = new StringBuilder(s.Length + 16);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (!IsUnsafe(c))
            {
                sb.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append(c <= 0xFF ? "\\x" : "\\u").Append(((int)c).ToString(c <= 0xFF ? "X2" : "X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        if (cut) sb.Append('…');
        return sb.ToString();
    }

    private static bool NeedsEscaping(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (IsUnsafe(s[i])) return true;
        }
        return false;
    }

    /// <summary>Control codes, line and paragraph separators, and the marks that reorder text on screen.</summary>
    private static bool IsUnsafe(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069';
}
