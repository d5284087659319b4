/*
 * Runs the intro and the run controller together in a small hand-built scene, to check the moment
 * one hands over to the other and what a retry leaves alone. Build adds cameras, an intro plane, a
 * trigger box and a Play button to a RunFixture. A click on Play starts the sequence, the plane
 * reaching the box sets planestart.startanim, and about 7.6 s later cameramanager.gamemainstart
 * lets the aircraft spawn. These signals are static flags, which the tests poll while the host
 * runs frames.
 */
using Contrail.Engine;
using Contrail.Tests.Support;

namespace Contrail.Tests.Flow;

/// <summary>The intro on top of the run: Play on the menu switcher, the hand-over to the run controller, the first spawn and a retry.</summary>
public class IntroRunTests
{
    private const float Frame = HeadlessHost.FrameTime;

    /// <summary>Stands in for the launchers' intro missile: it launches 5.3 s after the box.</summary>
    private sealed class IntroMissileDouble : Behaviour
    {
        /// <summary>
        /// startanim stays true after the box, so without this flag each further frame would
        /// schedule another launch.
        /// </summary>
        private bool _armed = true;

        protected override void Update()
        {
            if (!planestart.startanim || !_armed) return;
            _armed = false;
            // The method is found by its name as text, so renaming fire means changing this string
            // too.
            Invoke("fire", 5.3f);
        }

        private void fire() => missilestart.missilefire = true;
    }

    /// <summary>
    /// Holds the parts that the tests touch after Build; the fields are null until Build has filled
    /// them in.
    /// </summary>
    private sealed class Intro
    {
        public RunFixture Run = null!;
        public cameramanager Switcher = null!;
        public planestart Plane = null!;
        public GameObject PlanCam = null!, AnimCam = null!, MissileCam = null!;
        public Button Play = null!;
        public BGSound Board = null!;
    }

    private static GameObject Rig(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>();
        return go;
    }

    private static Intro Build()
    {
        var run = RunFixture.Build();
        var i = new Intro { Run = run };
        using (run.Rt.BeginBuild())
        {
            i.Board = IntroWorld.SoundBoard();
            i.Board.GameObject.AddComponent<Splash>();
            i.PlanCam = Rig("PlaneCameraRig");
            i.AnimCam = Rig("AnimCameraRig");
            var anim = i.AnimCam.AddComponent<Animation>();
            // The clip names are what the intro asks for, so they must stay "1anim" and "2anim".
            // The movement itself is a dummy: 3 s from zero to one, then held at the last pose.
            anim.AddClip(new AnimationClip("1anim", WrapMode.ClampForever, new AnimationCurve3("", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(3f, Vector3.One))));
            anim.AddClip(new AnimationClip("2anim", WrapMode.ClampForever, new AnimationCurve3("", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(3f, Vector3.One))));
            i.AnimCam.AddComponent<camninja>().anim = anim;
            i.MissileCam = Rig("MissileCameraRig");

            i.Switcher = run.GameManager.AddComponent<cameramanager>();
            i.Switcher.plancamera = i.PlanCam;
            i.Switcher.animcamera = i.AnimCam;
            i.Switcher.misilecamera = i.MissileCam;
            i.Switcher.maincamera = run.CameraObject;
            i.Switcher.WaterDisable = new GameObject("MenuWater");
            i.Switcher.gamewater = new GameObject("GameWater");

            var side = new GameObject("JoystickPosition").AddComponent<joystickposition>();
            side.mainjoystick = run.JoystickRoot;
            side.joystickk = run.JoystickRoot;

            // The box is 20 deep around x = -3000 and the plane 20 long around x = -3300, which
            // leaves a gap of 280 between their near faces. At 100 a second that takes 2.8 s, well
            // inside the 6 s that the first test allows.
            var box = new GameObject("IntroBox");
            box.Transform.Position = new Vector3(-3000f, 300f, 3000f);
            var trigger = box.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(20f, 200f, 200f);
            var plane = new GameObject("IntroPlane");
            plane.Transform.Position = new Vector3(-3300f, 300f, 3000f);
            plane.AddComponent<BoxCollider>().Size = new Vector3(20f, 5f, 20f);
            var body = plane.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the plane does not drop while the menu is open; its
            // script alone moves it.
            body.IsKinematic = true;
            body.UseGravity = false;
            i.Plane = plane.AddComponent<planestart>();
            i.Plane.speed = 100f;
            i.Plane.collideBox = trigger;
            var target = new GameObject("Plane Only");
            target.AddComponent<planonlyrun>();
            i.Plane.plan = target;
            new GameObject("IntroMissile").AddComponent<IntroMissileDouble>();

            i.Play = GameObject.CreateUi("Play", run.MainMenu.Transform).AddComponent<Button>();
            i.Play.OnClick.AddPersistentListener(run.Menus.HideMainMenu);
        }
        return i;
    }

    [Fact]
    public void Play_hands_over_at_7_6_seconds_after_the_box_and_the_aircraft_spawns_one_frame_later()
    {
        var i = Build();
        var host = i.Run.Host;
        host.RunSeconds(1f);
        Assert.False(i.Run.Run.Plane.Exists());

        Assert.True(i.Play.Click());
        Assert.Equal(1, MenuStateManager.MenuState);
        Assert.Equal(0.12f, i.Board.backgroundsound!.Volume);
        Assert.True(i.Board.planflying!.IsPlaying);
        Assert.True(host.RunUntil(() => planestart.startanim, 6f));
        // Time zero is the first frame on which the box is seen to be reached, not the click on
        // Play.
        var t0 = i.Run.Now;

        Assert.True(host.RunUntil(() => cameramanager.gamemainstart, 9f));
        var handOver = i.Run.Now - t0;
        // The steps can only happen on whole frames, so the hand-over may come up to two frames
        // after 7.6 s. The extra 1e-3 on both sides is for rounding.
        Assert.InRange(handOver, 7.6 - 1e-3, 7.6 + 2 * Frame + 1e-3);
        Assert.True(i.Run.CameraObject.ActiveSelf);
        Assert.False(GameObject.Find("AeroPlane").Exists());

        // The aircraft must be missing on the hand-over frame and present after exactly one more
        // step, which pins the order of the switcher and the run controller.
        host.Step();
        Assert.True(GameObject.Find("AeroPlane").Exists());
        Assert.True(i.Board.playarea!.IsPlaying);
    }

    [Fact]
    public void A_retry_keeps_the_play_camera_and_does_not_replay_the_intro()
    {
        var i = Build();
        var host = i.Run.Host;
        host.RunSeconds(1f);
        i.Play.Click();
        // Long enough for the flight to the box and the 7.6 s after it, so the intro is over
        // before the retry.
        host.RunSeconds(14f);
        Assert.True(GameObject.Find("AeroPlane").Exists());
        // The name of the current clip is kept to compare after the retry.
        var animPlays = i.AnimCam.GetComponent<Animation>()!.CurrentName;

        i.Run.Run.ReStart();
        // Waits longer than the 7.6 s from box to hand-over, so a replayed intro would have time
        // to show itself.
        host.RunSeconds(10f);

        Assert.True(cameramanager.gamemainstart);
        Assert.True(i.Run.CameraObject.ActiveSelf);
        Assert.False(i.AnimCam.ActiveSelf || i.MissileCam.ActiveSelf || i.PlanCam.ActiveSelf);
        Assert.False(i.Plane.GameObject.ActiveSelf);
        Assert.Equal(animPlays, i.AnimCam.GetComponent<Animation>()!.CurrentName);
        Assert.True(GameObject.Find("AeroPlane").Exists());
    }
}
