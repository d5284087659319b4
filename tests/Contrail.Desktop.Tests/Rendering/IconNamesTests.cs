/*
 * Pins which IconKind each icon name gives, with None for an unrelated name, an empty one and
 * null.
 */
using Contrail.Desktop.Rendering;

namespace Contrail.Desktop.Tests.Rendering;

public class IconNamesTests
{
    /// <summary>
    /// Sound_Off has no icon prefix, an underscore and capitals, yet must match icon.sound.off, so
    /// prefix, separator and case may not matter.
    /// </summary>
    [Theory]
    [InlineData("icon.sound.on", IconKind.SoundOn)]
    [InlineData("icon.sound.off", IconKind.SoundOff)]
    [InlineData("Sound_Off", IconKind.SoundOff)]
    [InlineData("icon.pause", IconKind.Pause)]
    [InlineData("icon.play", IconKind.Play)]
    [InlineData("icon.share", IconKind.Share)]
    [InlineData("icon.camera", IconKind.Camera)]
    [InlineData("icon.trophy", IconKind.Trophy)]
    [InlineData("icon.star", IconKind.Star)]
    [InlineData("icon.close", IconKind.Close)]
    [InlineData("icon.settings", IconKind.Settings)]
    [InlineData("icon.warning", IconKind.Warning)]
    [InlineData("panel", IconKind.None)]
    [InlineData("", IconKind.None)]
    [InlineData(null, IconKind.None)]
    public void Icon_names_are_read_by_their_words(string? name, IconKind expected)
    {
        Assert.Equal(expected, IconNames.Parse(name));
    }
}
