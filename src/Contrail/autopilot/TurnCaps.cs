using Contrail.Engine;

namespace Contrail.Pilot;

/// <summary>
/// The few turn caps a planner's predictions steer by (each threat's rate times the frame, the standard missile's
/// 4°), kept by the planner itself: a prediction asks for one whenever a threat's cap changes (its first step on a
/// path, a missile's rate falling as it speeds up), and finds it in a short search of its own.
/// </summary>
internal sealed class TurnCaps
{
    private const int Room = 8;

    private readonly TurnLimit[] _limits = new TurnLimit[Room];
    private int _count;
    private int _next;

    /// <summary>The limit of the cap of <paramref name="radians"/>, worked out the first time it is asked for.</summary>
    public TurnLimit For(float radians)
    {
        var bits = BitConverter.SingleToInt32Bits(radians);
        var limits = _limits;
        for (var i = 0; i < _count; i++)
        {
            if (limits[i].Bits == bits) return limits[i];
        }
        // a window's frame times change the caps from one decision to the next: the oldest is pushed out
        var slot = _count < Room ? _count++ : _next++ % Room;
        if (_next < 0) _next = 0;
        limits[slot] = TurnLimit.Of(radians);
        return limits[slot];
    }
}
