using Contrail.Engine;

namespace Contrail;

/// <summary>Fast homing missile, the single fast missile: aims at the aircraft itself; a near pass pays 2.</summary>
public sealed class Missilefast : FastHomingMissile
{
    public static Missilefast? instance;

    protected override void Publish() => instance = this;

    protected override Vector3 AimPoint(Vector3 aircraft) => aircraft;

    protected override int NearPassBonus => 2;
}
