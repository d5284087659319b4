using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>The intro target plane ("Plane Only"): flies along its right axis once the missile camera shows it.</summary>
public class planonlyrun : Behaviour
{
    public static bool starts;

    public float speed = 20f;

    protected override void Update()
    {
        if (starts) Transform.Translate(speed * Time.DeltaTime, 0f, 0f, Space.Self);
    }
}
