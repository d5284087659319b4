/*
 * Gives tests a device time that moves only when set.
 */
using Contrail.Platform;

namespace Contrail.Tests.Services;

internal sealed class FixedClock : IDeviceClock
{
    public FixedClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }
}
