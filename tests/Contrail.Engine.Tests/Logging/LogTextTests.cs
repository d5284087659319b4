/*
 * Checks that LogText.Safe turns outside text into a single log line by escaping control and
 * direction characters, leaving accented and Japanese letters alone.
 */
using Contrail.Engine;

namespace Contrail.Engine.Tests.Logging;

public class LogTextTests
{
    [Theory]
    [InlineData("plain text, kept as it is", "plain text, kept as it is")]
    [InlineData("a\nPlayer Connected", "a\\nPlayer Connected")]
    [InlineData("cr\r\ttab", "cr\\r\\ttab")]
    [InlineData("\u001b[31mred\u0007", "\\x1B[31mred\\x07")]
    [InlineData("next\u0085line", "next\\x85line")]
    [InlineData("line\u2028separator", "line\\u2028separator")]
    [InlineData("evil\u202Etxt.exe", "evil\\u202Etxt.exe")]
    [InlineData("caf\u00e9 \u65e5\u672c", "caf\u00e9 \u65e5\u672c")]
    public void Outside_text_reaches_the_log_on_one_line_with_control_codes_shown(string text, string logged)
    {
        Assert.Equal(logged, LogText.Safe(text));
    }

    [Fact]
    public void Long_text_is_cut_before_it_is_escaped()
    {
        // The limit counts source characters: five are kept, the line break then grows to two, and
        // the ellipsis comes on top.
        Assert.Equal("ab\\ncd…", LogText.Safe("ab\ncdefgh", 5));
        Assert.Equal(301, LogText.Safe(new string('x', 1000)).Length);
    }
}
