namespace Contrail.Pilot;

public enum PilotStyle
{
    /// <summary>Steers away from threats and obstacles.</summary>
    Evasive,

    /// <summary>Never moves the stick: the baseline a good pilot must beat.</summary>
    Straight,
}
