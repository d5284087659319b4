namespace Contrail.Platform;

/// <summary>How the house-ad service treats one ad format, so every failure path can be seen on the desktop.</summary>
public enum AdFormatMode
{
    /// <summary>Loads after the load delay and shows normally.</summary>
    Available,

    /// <summary>Every load fails ("no fill"), so the format is never ready.</summary>
    Unavailable,

    /// <summary>Loads, but every show fails (the banner's load fails with a server error).</summary>
    Failing,
}
