namespace Contrail.Engine.Tests.Core;

/// <summary>
/// A clip held on one pose (its speed 0, or clamped at its end) is not written again while its targets stand as it
/// left them; whatever moves a target in between (a behaviour, a new time, a target made again) must see the clip's
/// pose put back at the next sampling, exactly as a clip written every frame would.
/// </summary>
public class HeldClipTests
{
    private static readonly AnimationClip Pose = new("Aim", WrapMode.Once,
        new AnimationCurve3("", AnimatedProperty.LocalPosition, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(1f, 2f, 3f))),
        // two curves on one part: the part's stamp is the one the second of them left
        new AnimationCurve3("Arm", AnimatedProperty.LocalEulerAngles, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(40f, -30f, 10f))),
        new AnimationCurve3("Arm", AnimatedProperty.LocalScale, new Keyframe(0f, Vector3.One), new Keyframe(1f, new Vector3(2f, 1f, 0.5f))));

    private static readonly AnimationClip Clamped = new("End", WrapMode.ClampForever, Pose.Curves);

    /// <summary>Moves a rig's parts the way <see cref="Mode"/> says, in Update or LateUpdate, every frame from <see cref="From"/> on.</summary>
    private sealed class Meddler : Behaviour
    {
        public string Mode = "";
        public bool Late;
        public int From;
        public Contrail.Engine.Animation Anim = null!;

        protected internal override void Update()
        {
            if (!Late) Meddle();
        }

        protected internal override void LateUpdate()
        {
            if (Late) Meddle();
        }

        private static float HeldAt() => 0.25f + 0.01f * (Time.FrameCount % 3);

        private void Meddle()
        {
            if (Time.FrameCount < From) return;
            var arm = Transform.Find("Arm");
            switch (Mode)
            {
                case "position": Transform.LocalPosition += new Vector3(0.5f, 0f, 0f); break;
                case "rotation": arm!.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f); break;
                case "scale": arm!.LocalScale = new Vector3(3f); break;
                case "time": Anim[Anim.CurrentName!]!.Time = HeldAt(); break;
                case "replayed":
                    // the pose of that time written anew: played again from the start, then put at the time
                    var name = Anim.CurrentName!;
                    Anim.Play(name);
                    Anim[name]!.Time = HeldAt();
                    break;
                case "remade":
                    EngineObject.Destroy(arm!.GameObject);
                    new GameObject("Arm", Transform);
                    break;
            }
        }
    }

    /// <summary>Reads both rigs right after the sampling: its LateUpdate runs before the meddlers' (it joined first).</summary>
    private sealed class Reader : Behaviour
    {
        public Action? Read;

        protected internal override void LateUpdate() => Read?.Invoke();
    }

    private static (Contrail.Engine.Animation anim, Meddler meddler) Rig(string name, AnimationClip clip)
    {
        var go = new GameObject(name);
        new GameObject("Arm", go.Transform);
        var anim = go.AddComponent<Contrail.Engine.Animation>();
        anim.AddClip(clip);
        var meddler = go.AddComponent<Meddler>();
        meddler.Anim = anim;
        return (anim, meddler);
    }

    private static (Vector3, Quaternion, Vector3, Vector3) PoseOf(Contrail.Engine.Animation a)
    {
        var arm = a.Transform.Find("Arm")!;
        return (a.Transform.LocalPosition, arm.LocalRotation, arm.LocalScale, arm.Position);
    }

    /// <summary>The rig meddled with shows, after each sampling, the pose of one left alone, bit for bit.</summary>
    [Theory]
    [InlineData("position", false, false)]
    [InlineData("rotation", false, false)]
    [InlineData("scale", false, false)]
    [InlineData("time", false, false)]
    [InlineData("remade", false, false)]
    [InlineData("rotation", true, false)]  // moved after the sampling: put back at the next one
    [InlineData("scale", true, false)]
    [InlineData("position", false, true)]  // clamped at its end instead of held
    [InlineData("rotation", true, true)]
    public void A_held_pose_is_put_back_whatever_moved_its_parts(string mode, bool late, bool clamped)
    {
        var w = new World();
        var reader = new GameObject("reader").AddComponent<Reader>();
        var (left, leftMeddler) = Rig("Left", clamped ? Clamped : Pose);
        var (moved, meddler) = Rig("Moved", clamped ? Clamped : Pose);
        meddler.Mode = mode;
        meddler.Late = late;
        w.Frames(1);
        var name = clamped ? "End" : "Aim";
        left.Play(name);
        moved.Play(name);
        w.Frames(clamped ? 40 : 12); // past the end, or part way
        if (!clamped)
        {
            left[name]!.Speed = 0f;
            moved[name]!.Speed = 0f;
        }
        w.Frames(2);
        meddler.From = w.Runtime.FrameCount + 1;
        if (mode == "time")
        {
            // the rig left alone is the same time written afresh each frame
            leftMeddler.Mode = "replayed";
            leftMeddler.From = meddler.From;
        }

        var samples = new List<((Vector3, Quaternion, Vector3, Vector3) Left, (Vector3, Quaternion, Vector3, Vector3) Moved, Vector3 Position, Vector3 Scale)>();
        reader.Read = () =>
        {
            // and the clip's own values at the time it holds
            var t = moved[name]!.Time;
            samples.Add((PoseOf(left), PoseOf(moved), Pose.Curves[0].Evaluate(t), Pose.Curves[2].Evaluate(t)));
        };
        w.Frames(6);

        Assert.Equal(6, samples.Count);
        Assert.All(samples, s =>
        {
            Assert.Equal(s.Left, s.Moved);
            Assert.Equal(s.Position, s.Moved.Item1);
            Assert.Equal(s.Scale, s.Moved.Item3);
        });
    }
}
