using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The intro missile beside the intro launcher figure: once the intro plane reaches its box it waits
/// 4.7 s for the figure to shoot, launches at 5.3 s and chases the intro target plane until the
/// camera switcher clears <see cref="missilefire"/>.
/// </summary>
#pragma warning disable CS8981
public sealed class missilestart : Behaviour
#pragma warning restore CS8981
{
    private const float TurnRate = 4f;
    private const float FlightSpeed = 110f;

    private GameObject? plan;
    public static bool missilefire;
    public GameObject? particle;
    public Animation? ninjaanim;
    public bool stop = true;

    protected override void Update()
    {
        if (planestart.startanim && stop)
        {
            plan = GameObject.Find("Plane Only");
            if (particle.Exists()) particle.SetActive(false);
            Invoke("fire", 5.3f);
            Invoke("ShootAnimStart", 4.7f);
            stop = false;
        }
        if (missilefire)
        {
            var dt = Time.DeltaTime;
            if (plan.Exists()) MissileSteps.SteerTowards(Transform, plan!.Transform.Position, TurnRate, dt);
            MissileSteps.Forward(Transform, FlightSpeed, dt);
        }
    }

    private void ShootAnimStart()
    {
        if (ninjaanim.Exists()) ninjaanim.Play();
        var board = BGSound.Instance;
        if (board) board!.ALERT();
    }

    private void fire()
    {
        missilefire = true;
        if (particle.Exists()) particle.SetActive(true);
        var music = GameObject.Find("MusicManager");
        var board = music.Exists() ? music.GetComponent<BGSound>() : null;
        if (board) board!.ROCKETLAUNCH();
    }
}
