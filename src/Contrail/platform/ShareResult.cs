namespace Contrail.Platform;

/// <summary>How a share sheet ended.</summary>
public enum ShareResult
{
    Unknown,
    Shared,
    NotShared,
}
