using Contrail.Engine;

namespace Contrail;

/// <summary>
/// One implementation for the eleven ground launcher classes. A launcher is a figure holding a missile:
/// when the aircraft comes within 250 the figure shoots, the missile leaves 0.6 s later and flies
/// straight along the direction the scene aimed it, and 10 s after the trigger it is put back and the
/// launcher re-arms. Each class keeps its own <c>instance</c> and <c>missilefire</c>, reached here
/// through <see cref="Publish"/> and <see cref="MissileFire"/>.
/// </summary>
public abstract class NinjaLauncher : Behaviour
{
    private const float LaunchRadius = 250f;
    private const float ShowRadius = 1000f;
    private const float MissileSpeed = 180f;
    private const string ShootClip = "Shoot";

    public GameObject? AeroPlane;
    public GameObject? mymissile;
    public GameObject? particle;
    public Animation? ninjaanim;
    public bool stop = true;
    private Vector3 abcposition;
    public GameObject? parentpos;
    public GameObject? mymeshcube;
    public GameObject? mymeshcube2;
    public GameObject? meshrocket;

    // the figure's renderers, gathered once so the show radius can switch them without searching
    private MeshRenderer[] _meshes = Array.Empty<MeshRenderer>();

    protected abstract void Publish();

    protected abstract bool MissileFire { get; set; }

    protected override void Awake()
    {
        AeroPlane = GameObject.Find("AeroPlane");
        Invoke("Enabless", 15f);
        if (mymissile.Exists()) abcposition = mymissile!.Transform.LocalPosition;
        _meshes = CollectMeshes(mymeshcube, mymeshcube2);
    }

    /// <summary>The engine's first-frame call runs the same start step that a restart runs.</summary>
    protected override void Start() => StartStep();

    /// <summary>Start step: arms the launcher, hides its meshes and exhaust; run again at every full restart.</summary>
    protected void StartStep()
    {
        Publish();
        SetMeshesShown(false);
        if (mymissile.Exists() && particle.Exists()) particle!.SetActive(false);
        Invoke("Enabless", 1f);
        stop = true;
    }

    public void Enabless()
    {
        AeroPlane = GameObject.Find("AeroPlane");
        if (ninjaanim.Exists()) ninjaanim.Play(ShootClip);
        Invoke("animstop", 0.7f);
    }

    protected override void Update()
    {
        if (!cameramanager.gamemainstart) return;
        if (AeroPlane.Exists() && stop)
        {
            var d = Vector3.Distance(Transform.Position, AeroPlane.Transform.Position);
            SetMeshesShown(d < ShowRadius);
            if (d < LaunchRadius)
            {
                Invoke("fire", 0.6f);
                Invoke("ShootAnimStart", 0f);
                stop = false;
                Invoke("ResetPosition", 10f);
            }
        }
        if (MissileFire && mymissile.Exists()) mymissile!.Transform.Translate(0f, 0f, MissileSpeed * Time.DeltaTime, Space.Self);
    }

    private void animstop()
    {
        var state = ninjaanim.Exists() ? ninjaanim![ShootClip] : null;
        if (state is not null) state.Speed = 0f;
    }

    private void ShootAnimStart()
    {
        if (!ninjaanim.Exists()) return;
        var state = ninjaanim![ShootClip];
        if (state is not null) state.Speed = 1f;
        ninjaanim.Play(ShootClip);
    }

    private void fire()
    {
        // the missile leaves the figure and keeps its place and aim in the world
        if (mymissile.Exists()) mymissile.Transform.SetParent(null, true);
        MissileFire = true;
        if (mymissile.Exists() && particle.Exists()) particle!.SetActive(true);
    }

    private void ResetPosition()
    {
        // after a game over this does nothing: the missile stays out and the launcher disarmed
        // until the next restart's start step, whose first launch brings the missile home again
        if (!AeroPlane.Exists()) return;
        var home = mymissile.Exists() && parentpos.Exists();
        if (home) mymissile!.Transform.SetParent(parentpos!.Transform, true);
        MissileFire = false;
        if (mymissile.Exists() && particle.Exists()) particle!.SetActive(false);
        if (home) mymissile!.Transform.LocalPosition = abcposition;
        stop = true;
    }

    private void SetMeshesShown(bool shown)
    {
        for (var i = 0; i < _meshes.Length; i++)
        {
            if (_meshes[i].Exists()) _meshes[i].Enabled = shown;
        }
        if (meshrocket.Exists()) meshrocket.SetActive(shown);
    }

    private static MeshRenderer[] CollectMeshes(GameObject? a, GameObject? b)
    {
        var list = new List<MeshRenderer>();
        if (a.Exists()) list.AddRange(a!.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        if (b.Exists()) list.AddRange(b!.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
        return list.ToArray();
    }
}
