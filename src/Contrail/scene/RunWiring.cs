using Contrail.Engine;

namespace Contrail.Scene;

/// <summary>
/// The objects that carry the run, with every scene-configured field set: the game manager with the
/// run controller (the intro adds the camera switcher beside it), the score counter and its best-score
/// receiver, the menu switcher, and the play camera with its follow. The aircraft, missile, explosion
/// and parachute templates get their behaviours here; the threats give the others theirs.
/// </summary>
public static class RunWiring
{
    /// <summary>Gauge units per second: seven seconds of boosting and cooling empty a full gauge.</summary>
    public const float BoosterGaugeRate = 100f / 7f;

    public static void Build(SceneContext ctx)
    {
        Templates(ctx);
        var camera = PlayCameraRig.Build(ctx);
        camera.AddComponent<CamSmoothFollow>();

        var highScores = ctx.Register(new GameObject("HighScoreManager"));
        highScores.AddComponent<HighScoreManager>();
        Score(ctx, highScores);
        var menus = Menus(ctx);
        var run = RunController(ctx);

        var retry = ctx.Object("Retry").GetComponent<Button>()!;
        retry.OnClick.AddPersistentListener(menus.HideGameOver);
        retry.OnClick.AddPersistentListener(run.ReStart);
        ctx.Object("Booster").GetComponent<Button>()!.OnClick.AddPersistentListener(run.booststart);
    }

    /// <summary>
    /// After every builder has run: the intro's stage (its planes, box and shot cameras) leaves the
    /// scene when the first aircraft spawns, so the intro's target plane does not drift on through play.
    /// </summary>
    public static void Finish(SceneContext ctx)
    {
        var run = ctx.GamePlay;
        if (run is null) return;
        var stage = GameObject.Find("IntroStage");
        run.all = stage is null ? Array.Empty<GameObject>() : new[] { stage };
    }

    private static void Templates(SceneContext ctx)
    {
        var explosion = ctx.Template("Explosion");
        explosion.AddComponent<DestroyParticle>().time = 2f;

        var parachute = ctx.Template("Parachute");
        parachute.AddComponent<Parachute>();

        var plane = ctx.Template("AeroPlane");
        var aero = plane.AddComponent<AeroPlane>();
        aero.parachute = parachute;
        aero.explosion = explosion;
        aero.shipModel = AircraftTemplate.Model(plane);
        aero.planparticle = new[] { AircraftTemplate.Flame(plane) };
        aero.misslewater = ctx.Template("Missilewater");

        var missile = ctx.Template("Missile");
        missile.AddComponent<Missile>().explosion = explosion;
        var slow = ctx.Template("Missile1");
        slow.AddComponent<Missile1>().explosion = explosion;
        missile.AddComponent<MissileAlternator>().alternate = slow;

        // missiles lured into a tower or the cliffs score a point
        var objects = ctx.Runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Name is "Tower" or "Cliff" or "Hill") o.AddComponent<scoreadding>();
        }
    }

    private static void Score(SceneContext ctx, GameObject highScores)
    {
        var go = ctx.Register(new GameObject("ScoreManager"));
        var score = go.AddComponent<ScoreManager>();
        score.gameStateCurrentScoreString = Text(ctx, "ScoreText");
        score.BonusGameState_Text = Text(ctx, "BonusText");
        score.gameOverCurrentScoreString = Text(ctx, "GameOverScore");
        score.gameOverBonuscoreString = Text(ctx, "GameOverBonus");
        score.totalscore_txt = Text(ctx, "GameOverTotal");
        score.HighestScoreString = Text(ctx, "GameOverBest");
        score.highscoreimage = ctx.Object("NewBest").GetComponent<RawImage>();
        score.highscoremanager = highScores;
        score.bonusPopup = ctx.Object("BonusPopup").GetComponent<BonusPopup>();
    }

    private static MenuStateManager Menus(SceneContext ctx)
    {
        var menus = ctx.Register(new GameObject("MenuStateManager")).AddComponent<MenuStateManager>();
        menus.GameOverMenu = ctx.Object("GameOverMenu");
        menus.GamePlayMenu = ctx.Object("GamePlayMenu");
        return menus;
    }

    private static GamePlay RunController(SceneContext ctx)
    {
        ctx.GameManager = ctx.Register(new GameObject("GameManager"));
        var run = ctx.GameManager.AddComponent<GamePlay>();
        ctx.GamePlay = run;

        var joystick = ctx.Object("Joystick");
        run.joyStickObj = joystick;
        run.joyStickObjScript = joystick;
        run.PlanePrefab = ctx.Template("AeroPlane");
        run.rewardAdsObject = ctx.Object("ContinuePanel");
        run.roundImage = Image(ctx, "CountdownRing");
        run.continueBtn = ctx.Object("Continue").GetComponent<Button>();
        run.skipBtn = ctx.Object("Skip").GetComponent<Button>();
        run.videoNotBtn = ctx.Object("VideoNot").GetComponent<Button>();
        // the canvas draws the joystick; there is no camera of its own to refresh
        run.joyobjcam = null;
        run.boosterimg = Image(ctx, "Booster");
        run.Radialbooster = Image(ctx, "BoosterRing");
        run.centerbooster = Image(ctx, "BoosterCentre");
        run.SpawnPoints = ctx.SpawnPoints.ToArray();
        run.LoadingBar = ctx.Object("BoosterGauge").Transform;
        run.TextIndicator = ctx.Object("BoosterText").Transform;
        run.TextLoading = ctx.Object("BoosterTrack").Transform;
        run.loadspeed = BoosterGaugeRate;
        run.AlertImage = ctx.Object("AlertImage").GetComponent<RawImage>();
        run.AlertImage2 = ctx.Object("AlertImage2").GetComponent<RawImage>();
        run.missle = ctx.Template("Missile");
        run.misslefaster = ctx.Template("Missilefast");
        run.miss11 = ctx.Template("Missilefast11");
        run.miss22 = ctx.Template("Missilefast22");
        run.miss33 = ctx.Template("Missilefast33");
        run.HelicopterGreen = ctx.Template("HelicopterGreen");
        run.Helicopterblack1 = ctx.Template("Helicopterblack1");
        run.HelicopterGreenfollow = ctx.Template("HelicopterGreenfollow");
        run.Helicopterblackfollow = ctx.Template("Helicopterblackfollow");
        run.timerText = Text(ctx, "TimerText");
        run.timerParent = ctx.Object("ResumeTimer");
        return run;
    }

    private static Text Text(SceneContext ctx, string name) =>
        ctx.Object(name).GetComponent<Text>() ?? throw new InvalidOperationException($"{name} has no text");

    private static Image Image(SceneContext ctx, string name) =>
        ctx.Object(name).GetComponent<Image>() ?? throw new InvalidOperationException($"{name} has no image");
}
