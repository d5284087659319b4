using Contrail.Engine;

namespace Contrail;

/// <summary>
/// Launcher companion whose reset step <see cref="fires"/> can be called by name from the scene: it
/// moves its own object back to <see cref="startposi"/> and, 3 s later, grounds the first launcher's missile.
/// </summary>
#pragma warning disable CS8981
public sealed class ninjamisilefire : Behaviour
#pragma warning restore CS8981
{
    public static ninjamisilefire? instance;
    public Vector3 startposi;

    protected override void Start() => instance = this;

    public void DisableMissile()
    {
    }

    public void fires()
    {
        if (!ninjamissile.missilefire) return;
        Log.Info("Disabling");
        Transform.LocalPosition = startposi;
        Invoke("misisilefalse", 3f);
    }

    private void misisilefalse() => ninjamissile.missilefire = false;
}
