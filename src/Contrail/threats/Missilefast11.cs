using Contrail.Engine;

namespace Contrail;

/// <summary>Fast homing missile, the salvo's centre missile: aims at the aircraft itself; a near pass pays 1.</summary>
public sealed class Missilefast11 : FastHomingMissile
{
    public static Missilefast11? instance;

    protected override void Publish() => instance = this;

    protected override Vector3 AimPoint(Vector3 aircraft) => aircraft;

    protected override int NearPassBonus => 1;
}
