using Contrail.Engine;
using Contrail.Platform;

namespace Contrail.Scene;

/// <summary>
/// A full-screen ad card ignores clicks for its first half second of unscaled time, as real ad services
/// do, so a tap aimed at what was under it when it appeared (Retry, at a game over) does not land on the ad.
/// The card's own button and its close button go through here.
/// </summary>
public sealed class AdCardClickGuard : Behaviour
{
    public const float GuardSeconds = 0.5f;

    public HouseAdService? ads;

    private double _shownAt = double.NegativeInfinity;

    protected override void OnEnable() => _shownAt = GameObject.Runtime.Clock.UnscaledTime;

    /// <summary>True once the card has been up long enough to take a click.</summary>
    public bool Ready => GameObject.Runtime.Clock.UnscaledTime - _shownAt >= GuardSeconds - 1e-6;

    public void ClickCard()
    {
        if (Accept()) ads?.ClickCard();
    }

    public void Close()
    {
        if (Accept()) ads?.CloseCard();
    }

    private bool Accept()
    {
        if (Ready) return true;
        Log.Info("House ads: a click on the card just opened was ignored");
        return false;
    }
}
