/*
 * Resolves key names from scripts and recordings, ignoring case: enum names first, then short
 * aliases such as "esc".
 */
using Contrail.Engine;

namespace Contrail.Desktop.Input;

public static class KeyNames
{
    public static bool TryParse(string name, out KeyCode key)
    {
        // None and Count parse as enum members but name no key, so they fall through and return
        // false.
        if (Enum.TryParse(name, ignoreCase: true, out key) && key is not (KeyCode.None or KeyCode.Count)) return true;
        key = name.ToLowerInvariant() switch
        {
            "esc" => KeyCode.Escape,
            "enter" => KeyCode.Return,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "shift" => KeyCode.LeftShift,
            _ => KeyCode.None,
        };
        return key != KeyCode.None;
    }
}
