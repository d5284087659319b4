/*
 * Plays the intro from the Play button to the hand-over to the play camera on a headless runtime
 * and checks when each step happens. Build assembles the scene in code, including a double that
 * launches the missile and a Recorder that looks at the scene in each LateUpdate. The timeline
 * test lets the intro run to its end and only then compares the recorded times with offsets from
 * the moment the plane reaches the box. Progress travels through static flags such as
 * planestart.startanim and missilestart.missilefire, so each test creates its IntroWorld, which
 * resets the statics, before it builds anything.
 */
using Contrail.Engine;

namespace Contrail.Tests.Flow;

public class IntroTimelineTests
{
    private const float Frame = HeadlessHost.FrameTime;

    /// <summary>Stands in for the intro missile of the launchers: it launches 5.3 s after the box.</summary>
    private sealed class IntroMissileDouble : Behaviour
    {
        /// <summary>
        /// Cleared by the first launch. Update looks at startanim every frame, so without this each
        /// frame after the box would queue one more launch.
        /// </summary>
        private bool _armed = true;

        protected override void Update()
        {
            if (!planestart.startanim || !_armed) return;
            _armed = false;
            // The method is found by its name, so renaming fire means changing this string as
            // well.
            Invoke("fire", 5.3f);
        }

        private void fire() => missilestart.missilefire = true;
    }

    /// <summary>Notes the scaled time at which each step of the intro is first seen.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Build sets this after AddComponent. That is early enough, because behaviours built
        /// inside world.Build wake only when the build is over.
        /// </summary>
        public Stage S = null!;
        public readonly Dictionary<string, float> At = new();
        /// <summary>
        /// Holds -1 until the first LateUpdate takes the current count as the baseline. The count
        /// is static, so the recorder does not rely on it starting at zero; any change from the
        /// baseline marks the vibration.
        /// </summary>
        private int _vibrations = -1;

        private void Mark(string what, bool seen)
        {
            // Keeps the first sighting only, so a state that ends again still has its start time.
            // missilefire is such a state: it is false once the timeline has run out.
            if (seen && !At.ContainsKey(what)) At[what] = Time.TimeSinceStart;
        }

        /// <summary>
        /// Looks after the Update calls of the frame, so a state set there gets the time of that
        /// same frame. A state that comes and goes between two looks is not recorded.
        /// </summary>
        protected override void LateUpdate()
        {
            if (_vibrations < 0) _vibrations = Handheld.VibrateCount;
            Mark("box", planestart.startanim);
            Mark("animcamera", S.AnimCam.ActiveSelf && !S.PlanCam.ActiveSelf);
            Mark("1anim", S.Anim.IsPlayingClip("1anim"));
            Mark("cockpit", S.Board.cockpit!.IsPlaying);
            Mark("vibrate", Handheld.VibrateCount != _vibrations);
            Mark("2anim", S.Anim.IsPlayingClip("2anim"));
            Mark("missile", missilestart.missilefire);
            Mark("misilecamera", S.MissileCam.ActiveSelf);
            Mark("target flies", planonlyrun.starts);
            Mark("stick base", S.StickBase.Enabled);
            // An active play camera alone does not prove the hand-over, so this step counts only
            // once the other three rigs are off.
            Mark("maincamera", S.MainCam.ActiveSelf && !S.MissileCam.ActiveSelf && !S.AnimCam.ActiveSelf && !S.PlanCam.ActiveSelf);
            Mark("gamemainstart", cameramanager.gamemainstart);
            Mark("play music", S.Board.playarea!.IsPlaying);
            Mark("play water", S.GameWater.ActiveSelf && !S.MenuWater.ActiveSelf);
            Mark("intro plane gone", !S.Plane.GameObject.ActiveSelf);
        }
    }

    private sealed class Stage
    {
        public BGSound Board = null!;
        public planestart Plane = null!;
        public GameObject PlanCam = null!, AnimCam = null!, MissileCam = null!, MainCam = null!;
        public Animation Anim = null!;
        public cameramanager Switcher = null!;
        public GameObject MenuWater = null!, GameWater = null!;
        public GameObject MainJoystick = null!;
        public Image StickBase = null!;
        public GameObject Hidden = null!;
        public Button Play = null!;
        public Recorder Rec = null!;
        public planonlyrun Target = null!;
    }

    private static GameObject Rig(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        return go;
    }

    /// <summary>
    /// The whole scene is created inside world.Build, which holds the behaviours back until the
    /// delegate returns. That is why components can be added first and have their fields filled
    /// afterwards, in any order that suits the references.
    /// </summary>
    private static Stage Build(IntroWorld world) => world.Build(() =>
    {
        var s = new Stage { Board = IntroWorld.SoundBoard() };
        s.PlanCam = Rig("PlaneCameraRig");
        s.AnimCam = Rig("AnimCameraRig");
        s.Anim = s.AnimCam.AddComponent<Animation>();
        // Both clips have their last key at 3 s. 1anim starts 0.2 s after the box and so arrives
        // at 3.2 s, before 2anim is due at 3.5 s.
        s.Anim.AddClip(new AnimationClip("1anim", WrapMode.ClampForever, new AnimationCurve3("", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(3f, new Vector3(0f, 0f, 50f)))));
        s.Anim.AddClip(new AnimationClip("2anim", WrapMode.ClampForever, new AnimationCurve3("", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(3f, new Vector3(50f, 0f, 0f)))));
        s.AnimCam.AddComponent<camninja>().anim = s.Anim;
        s.MissileCam = Rig("MissileCameraRig");
        s.MainCam = Rig("Camera");
        s.MenuWater = new GameObject("MenuWater");
        s.GameWater = new GameObject("GameWater");

        var manager = new GameObject("GameManager");
        manager.AddComponent<GamePlay>();
        s.Switcher = manager.AddComponent<cameramanager>();
        s.Switcher.plancamera = s.PlanCam;
        s.Switcher.animcamera = s.AnimCam;
        s.Switcher.misilecamera = s.MissileCam;
        s.Switcher.maincamera = s.MainCam;
        s.Switcher.WaterDisable = s.MenuWater;
        s.Switcher.gamewater = s.GameWater;

        s.MainJoystick = GameObject.CreateUi("Joystick");
        s.StickBase = GameObject.CreateUi("Base", s.MainJoystick.Transform).AddComponent<Image>();
        var side = new GameObject("JoystickPosition").AddComponent<joystickposition>();
        side.mainjoystick = s.MainJoystick;
        side.stickbase = new[] { s.StickBase.GameObject };

        var box = new GameObject("IntroBox");
        box.Transform.Position = new Vector3(300f, 100f, 0f);
        var boxCollider = box.AddComponent<BoxCollider>();
        boxCollider.IsTrigger = true;
        // Centred at y = 100, the plane's own height, the box spans x from 290 to 310 and y from 0
        // to 200, so level flight along x cannot miss it.
        boxCollider.Size = new Vector3(20f, 200f, 200f);
        // A decoy that spans x from 140 to 160, in the plane's way before the box. It is never
        // handed to planestart, so the tests can tell whether only collideBox starts the intro.
        var other = new GameObject("OtherTrigger");
        other.Transform.Position = new Vector3(150f, 100f, 0f);
        var otherCollider = other.AddComponent<BoxCollider>();
        otherCollider.IsTrigger = true;
        otherCollider.Size = new Vector3(20f, 200f, 200f);

        var plane = new GameObject("IntroPlane");
        plane.Transform.Position = new Vector3(0f, 100f, 0f);
        plane.AddComponent<BoxCollider>().Size = new Vector3(20f, 5f, 20f);
        var body = plane.AddComponent<Rigidbody>();
        // The plane has to hang at exactly y = 100 until Play, which the first test checks by
        // equality, so gravity must not pull it down.
        body.IsKinematic = true;
        body.UseGravity = false;
        s.Plane = plane.AddComponent<planestart>();
        // The timeline test allows 5 s to reach the box. The plane's front starts at x = 10 and
        // the near face of the box is at 290, so the plane has to average at least 56 units a
        // second over those 280 units.
        s.Plane.speed = 150f;
        // The plane recognises the box by this reference, so it must be the collider of IntroBox
        // and not that of the decoy.
        s.Plane.collideBox = boxCollider;
        s.Plane.plan = new GameObject("ShownAtTheBox");
        s.Hidden = new GameObject("HiddenUntilPlay");
        s.Plane.planehide = new[] { s.Hidden };

        var target = new GameObject("Plane Only");
        s.Target = target.AddComponent<planonlyrun>();
        new GameObject("IntroMissile").AddComponent<IntroMissileDouble>();

        // the menu switcher's Play: the intro plane may move and the hidden objects show
        var canvas = GameObject.CreateUi("Canvas");
        canvas.AddComponent<Canvas>();
        s.Play = GameObject.CreateUi("Play", canvas.Transform).AddComponent<Button>();
        var hidden = s.Hidden;
        s.Play.OnClick.AddPersistentListener(() =>
        {
            MenuStateManager.touchstart = true;
            planestart.SetAll(new[] { hidden }, true);
            // Starts the engine sound, which the timeline test expects to be silent at the box and
            // playing again after the hand-over.
            s.Board.PLANFLYING();
        });

        s.Rec = new GameObject("Recorder").AddComponent<Recorder>();
        s.Rec.S = s;
        return s;
    });

    [Fact]
    public void Before_Play_the_intro_plane_stands_still_and_the_menu_shows_through_its_camera()
    {
        var world = new IntroWorld();
        var s = Build(world);
        world.Host.RunSeconds(3f);

        Assert.Equal(new Vector3(0f, 100f, 0f), s.Plane.Transform.Position);
        Assert.False(s.Hidden.ActiveSelf);
        Assert.False(s.Plane.plan!.ActiveSelf);
        Assert.True(s.PlanCam.ActiveSelf);
        // Build switches none of these objects off, so finding them inactive shows that the
        // behaviours did it while starting up. The same goes for the hidden object and for plan
        // above.
        Assert.False(s.AnimCam.ActiveSelf || s.MissileCam.ActiveSelf || s.MainCam.ActiveSelf || s.GameWater.ActiveSelf);
        Assert.True(s.MenuWater.ActiveSelf);
        Assert.Same(s.PlanCam.GetComponent<Camera>(), Camera.Main);
        Assert.Same(s.Plane, planestart.instance);
    }

    [Fact]
    public void Play_runs_the_intro_timeline_and_hands_over_at_7_6_seconds_after_the_box()
    {
        var world = new IntroWorld();
        var s = Build(world);
        // Attached before Play is clicked so that the line logged at the box is caught, and
        // detached when the test ends because Log is shared by the process.
        using var log = new LogLines();
        world.Host.RunSeconds(1f);

        Assert.True(s.Play.Click());
        Assert.True(world.Host.RunUntil(() => planestart.startanim, 5f));
        // the plane flew past the other trigger without starting anything
        Assert.Single(log.Lines, l => l == "attack");
        Assert.True(s.Plane.plan!.ActiveSelf);
        Assert.False(s.Board.planflying!.IsPlaying);
        // All offsets count from the recorder's own sighting of the box, so they share its clock
        // and its rounding to frames. The current time is used only if the recorder has not seen
        // the box yet.
        var t0 = s.Rec.At.GetValueOrDefault("box", world.Now);

        // The last step is due at 7.6 s, which leaves 1.4 s to spare for late frames.
        world.Host.RunSeconds(9f);
        var at = s.Rec.At;
        // A step may be late by whole frames but not early, apart from 1 ms for float rounding.
        // With one late frame, 2.5 s accepts 2.499 s up to 2.501 s plus one frame.
        void Around(string what, float expected, int lateFrames = 1)
        {
            Assert.True(at.ContainsKey(what), what + " never happened");
            Assert.InRange(at[what] - t0, expected - 1e-3f, expected + lateFrames * Frame + 1e-3f);
        }

        Around("box", 0f);
        Around("animcamera", 0f);
        Around("1anim", 0.2f);
        Around("cockpit", 0.2f);
        Around("vibrate", 2.5f);
        Around("2anim", 3.5f);
        Around("missile", 5.3f);
        // The steps that follow the missile are allowed two late frames instead of one. They come
        // 1 s and 2.3 s after the launch at 5.3 s, which is itself a timer that can end a frame
        // late.
        Around("misilecamera", 6.3f, lateFrames: 2);
        Around("target flies", 6.3f, lateFrames: 2);
        Around("stick base", 6.3f, lateFrames: 2);
        Around("maincamera", 7.6f, lateFrames: 2);
        Around("gamemainstart", 7.6f, lateFrames: 2);
        Around("play music", 7.6f, lateFrames: 2);
        Around("play water", 7.6f, lateFrames: 2);
        Around("intro plane gone", 1f);
        Assert.Contains("ninjaanim", log.Lines);
        // The double raised this flag at 5.3 s and never lowers it, so false here means that the
        // intro consumed the launch.
        Assert.False(missilestart.missilefire);
        Assert.False(s.Board.alert!.IsPlaying);
        Assert.False(s.Board.backgroundsound!.IsPlaying);
        Assert.True(s.Board.planflying.IsPlaying);
        Assert.Same(s.MainCam.GetComponent<Camera>(), Camera.Main);
    }

    /// <summary>
    /// The joystick is on at the box, off half a second later and on again after a full second, by
    /// which time the intro plane has been switched off.
    /// </summary>
    [Fact]
    public void The_joystick_blinks_at_half_second_steps_after_the_box()
    {
        var world = new IntroWorld();
        var s = Build(world);
        world.Host.RunSeconds(1f);
        s.Play.Click();
        world.Host.RunUntil(() => planestart.startanim, 5f);
        Assert.True(s.MainJoystick.ActiveSelf);
        world.Host.RunSeconds(0.5f);
        Assert.False(s.MainJoystick.ActiveSelf);
        Assert.True(s.Plane.GameObject.ActiveSelf);
        world.Host.RunSeconds(0.5f);
        Assert.True(s.MainJoystick.ActiveSelf);
        Assert.False(s.Plane.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_intro_runs_once_and_afterwards_the_play_camera_stays()
    {
        var world = new IntroWorld();
        var s = Build(world);
        world.Host.RunSeconds(1f);
        s.Play.Click();
        // Has to cover both the flight to the box and the 7.6 s timeline, which leaves 4.4 s for
        // the flight.
        world.Host.RunSeconds(12f);
        Assert.True(cameramanager.gamemainstart);
        Assert.False(s.Switcher.stop);

        // a later launch of any intro missile (there is none) must not switch the rigs again
        missilestart.missilefire = true;
        world.Host.RunSeconds(3f);
        Assert.True(s.MainCam.ActiveSelf);
        Assert.False(s.MissileCam.ActiveSelf);
        Assert.True(cameramanager.gamemainstart);
        // The flag stays raised this time, unlike during the intro, which shows that nothing
        // reacts to a launch any more.
        Assert.True(missilestart.missilefire);
    }

    /// <summary>
    /// The test connects nothing by hand: Handheld.Vibrate alone has to reach the CameraShake on
    /// the object. The shake must also have died away a second later.
    /// </summary>
    [Fact]
    public void The_vibration_shows_as_a_short_shake_of_the_camera()
    {
        var world = new IntroWorld();
        var cam = world.Build(() =>
        {
            var go = new GameObject("AnimCamera");
            go.Transform.Position = new Vector3(0f, 2f, 0f);
            go.AddComponent<CameraShake>();
            return go.AddComponent<Camera>();
        });
        world.Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);

        Handheld.Vibrate();
        world.Host.Step();
        world.Host.Step();
        Assert.NotEqual(Vector3.Zero, cam.ShakeOffset);
        Assert.True(cam.ShakeOffset.Length() < 1.2f);
        // The shake lives in ShakeOffset only. If it moved the transform, it would disturb
        // whatever else positions the camera.
        Assert.Equal(new Vector3(0f, 2f, 0f), cam.Transform.Position);
        world.Host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, cam.ShakeOffset);
    }

    /// <summary>
    /// Collects log lines for the length of a using block. Without the removal in Dispose, the sink
    /// would go on receiving the lines of later tests.
    /// </summary>
    private sealed class LogLines : IDisposable
    {
        private readonly CaptureLogSink _sink = new();

        public LogLines() => Log.AddSink(_sink);

        public IReadOnlyList<string> Lines => _sink.Lines;

        public void Dispose() => Log.RemoveSink(_sink);
    }
}
