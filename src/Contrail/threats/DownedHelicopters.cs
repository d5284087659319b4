namespace Contrail;

/// <summary>
/// Helicopters brought down by a missile or a missile's blast since the process started, whatever the
/// bonus paid for them; the achievement tracker watches it for "Drifter".
/// </summary>
public static class DownedHelicopters
{
    public static int byMissile;
}
