namespace Contrail.Platform;

/// <summary>The device's local date and time (tests move it).</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}
