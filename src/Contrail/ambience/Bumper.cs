using Contrail.Engine;

namespace Contrail;

/// <summary>The zone ahead of a vehicle: while anything is in it the vehicle stands; it still steers meanwhile.</summary>
public class Bumper : Behaviour
{
    protected override void OnTriggerStay(Collider other)
    {
        var car = Car();
        if (car is not null) car.bumping = true;
    }

    // any contact ending lets the car go; one that still lasts stops it again on the next step
    protected override void OnTriggerExit(Collider other)
    {
        var car = Car();
        if (car is not null) car.bumping = false;
    }

    private MyCar? Car()
    {
        var parent = Transform.Parent;
        return parent is null ? null : parent.GameObject.GetComponent<MyCar>();
    }
}
