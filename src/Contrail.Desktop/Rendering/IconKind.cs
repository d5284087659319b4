/*
 * Maps free-form sprite names to the icons that IconPainter draws. Parse tests the name for one
 * group of words after another and returns at the first hit, so the order of its tests is part of
 * the result. A name that matches no group gives None, for which IconPainter.Draw paints nothing.
 */
namespace Contrail.Desktop.Rendering;

/// <summary>The icons the painter can draw from shapes.</summary>
public enum IconKind
{
    None,
    SoundOn,
    SoundOff,
    Pause,
    Play,
    Share,
    Camera,
    Trophy,
    Star,
    Close,
    Settings,
    Warning,
    Aircraft,
}

public static class IconNames
{
    /// <summary>
    /// Reads an icon from a sprite name such as "icon.sound.off" or "btn_pause"; the
    /// words matter, not the separators or case.
    /// </summary>
    public static IconKind Parse(string? name)
    {
        if (string.IsNullOrEmpty(name)) return IconKind.None;
        // A sound word settles the answer on this line: "icon.sound.off" gives SoundOff, while
        // "music_play" gives SoundOn and does not reach the play test below.
        if (Has(name, "sound") || Has(name, "audio") || Has(name, "music") || Has(name, "volume") || Has(name, "mute"))
            return Has(name, "off") || Has(name, "mute") || Has(name, "disabled") ? IconKind.SoundOff : IconKind.SoundOn;
        if (Has(name, "pause")) return IconKind.Pause;
        // Words also match inside longer ones, so "restart" gives Play. This test has to stay
        // ahead of the star test, because "start" contains "star".
        if (Has(name, "play") || Has(name, "resume") || Has(name, "start")) return IconKind.Play;
        if (Has(name, "share")) return IconKind.Share;
        if (Has(name, "camera") || Has(name, "photo") || Has(name, "screenshot")) return IconKind.Camera;
        if (Has(name, "trophy") || Has(name, "leader") || Has(name, "cup") || Has(name, "achievement")) return IconKind.Trophy;
        if (Has(name, "star") || Has(name, "rate")) return IconKind.Star;
        if (Has(name, "close") || Has(name, "cross") || Has(name, "exit") || Has(name, "quit")) return IconKind.Close;
        if (Has(name, "setting") || Has(name, "gear") || Has(name, "option")) return IconKind.Settings;
        if (Has(name, "plane") || Has(name, "aircraft")) return IconKind.Aircraft;
        if (Has(name, "warn") || Has(name, "alert") || Has(name, "danger")) return IconKind.Warning;
        return IconKind.None;
    }

    private static bool Has(string name, string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);
}
