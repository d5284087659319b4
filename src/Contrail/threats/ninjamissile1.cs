using Contrail.Engine;

namespace Contrail;

/// <summary>Ground launcher; its own <c>instance</c> and missile-in-flight flag, the shared launcher steps.</summary>
#pragma warning disable CS8981
public sealed class ninjamissile1 : NinjaLauncher
#pragma warning restore CS8981
{
    public static ninjamissile1? instance;
    public static bool missilefire;

    protected override void Publish() => instance = this;

    protected override bool MissileFire
    {
        get => missilefire;
        set => missilefire = value;
    }

    /// <summary>The start step, public so that a full restart can re-arm this launcher.</summary>
    public new void Start() => StartStep();
}
