namespace Contrail.Engine;

/// <summary>What a button is to keyboard and gamepad players on its panel.</summary>
[Flags]
public enum FocusRole
{
    None = 0,

    /// <summary>Takes the focus when its panel opens (Play, Continue, Retry, Resume, a prompt's main action).</summary>
    Primary = 1,

    /// <summary>Pressed by Escape or the pad's B while its panel is on top (Resume, Close, Back, Cancel).</summary>
    Cancel = 2,
}
