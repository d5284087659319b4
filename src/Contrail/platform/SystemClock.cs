/*
 * Reads the machine's local time through one shared, stateless instance.
 */
namespace Contrail.Platform;

public sealed class SystemClock : IDeviceClock
{
    public static readonly SystemClock Instance = new();

    public DateTime Now => DateTime.Now;
}
