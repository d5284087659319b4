using Contrail.Engine;

namespace Contrail;

/// <summary>
/// The parachute dropped at the game over: pushed once up and back, it sinks until it hangs at 150,
/// and three seconds on it brings up the game-over panel and its tallies.
/// </summary>
public class Parachute : Behaviour
{
    private const float HangHeight = 150f;

    public Rigidbody? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        var dt = Time.DeltaTime;
        if (rb.Exists()) rb.AddForce(new Vector3(0f, 150000f * dt, -100000f * dt), ForceMode.Force);
        Invoke("SHOWOVER", 3f);
    }

    protected override void Update()
    {
        if (Transform.Position.Y >= HangHeight || !rb.Exists()) return;
        rb!.UseGravity = false;
        rb.Velocity = Vector3.Zero;
    }

    private void SHOWOVER()
    {
        var menus = GameObject.Find("MenuStateManager");
        if (menus.Exists()) menus.SendMessage("ShowGameOver");
        var score = ScoreManager.instance;
        if (score.Exists()) score.stop = true;
        Invoke("delayy", 1.5f);
    }

    private void delayy()
    {
        var score = ScoreManager.instance;
        if (!score.Exists()) return;
        score!.stopover = true;
        if (score.highest && score.highscoreimage.Exists()) score.highscoreimage!.Enabled = true;
    }
}
