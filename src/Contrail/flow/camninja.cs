using Contrail.Engine;

#pragma warning disable CS8981 // the class name is part of the scene contract

namespace Contrail;

/// <summary>The animated intro camera: its two shots and the vibration between them.</summary>
public class camninja : Behaviour
{
    /// <summary>Holds the clips "1anim" and "2anim".</summary>
    public Animation? anim;
    public bool stop = true;

    protected override void Update()
    {
        if (!planestart.startanim || !stop) return;
        Log.Info("ninjaanim");
        Invoke("animstart", 0.2f);
        Invoke("scriptstart", 3.5f);
        stop = false;
    }

    private void animstart()
    {
        if (anim) anim!.Play("1anim");
        if (BGSound.Instance) BGSound.Instance!.COCKPIT();
        Invoke("vibrat", 2.3f);
    }

    private void scriptstart()
    {
        if (anim) anim!.Play("2anim");
    }

    private void vibrat() => Handheld.Vibrate();
}
