using Contrail.Engine;

namespace Contrail;

/// <summary>Fast homing missile, the salvo's other flank missile: aims 15 units against world x of the aircraft, whatever its heading; a near pass pays 1.</summary>
public sealed class Missilefast33 : FastHomingMissile
{
    public static Missilefast33? instance;

    protected override void Publish() => instance = this;

    protected override Vector3 AimPoint(Vector3 aircraft) => aircraft - new Vector3(15f, 0f, 0f);

    protected override int NearPassBonus => 1;
}
