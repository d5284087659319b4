/*
 * Compares two descriptions of one scene, strings such as "Car, Sign, Bus; 2 merged": WalkAll
 * derives it from the full renderer list, FromSets from RendererSets after a Refresh. Each Change
 * runs on a fresh Scene with one RendererSets kept throughout, so sets left stale by the change
 * would show as a difference. The last fact guards the opposite risk, that moving or toggling a
 * moving object causes needless sorting.
 */
using Contrail.Desktop.Rendering;
using Contrail.Engine;
using EngineColor = Contrail.Engine.Color;

namespace Contrail.Desktop.Tests.Rendering;

/// <summary>
/// The renderer sorts the scene's renderers only when they change: after every kind of change it must draw
/// exactly what a walk over all of them every frame would (the ones drawn one by one, in order, and the
/// count of merged static pieces that decides a new bake).
/// </summary>
[Collection(InProcessGame.Name)]
public class RendererSetsTests
{
    public enum Change
    {
        MovingAdded,
        StaticAdded,
        StaticDestroyed,
        StaticSwitchedOff,
        StaticParentSwitchedOff,
        StaticParentSwitchedOnAgain,
        StaticRendererDisabled,
        StaticMadeUnlit,
        StaticMadeSeeThrough,
        MovingMadeStatic,
        StaticMadeMoving,
        MovingDisabled,
        MovingDestroyed,
        MovingMoved,
    }

    private sealed class Scene
    {
        /// <summary>
        /// Declared first because field initialisers run in order, and the objects made after it
        /// land in its lists without being handed the runtime.
        /// </summary>
        public readonly Runtime Rt = new(1);
        public readonly GameObject Block = new("Block");
        public readonly GameObject Tower;
        public readonly GameObject Car;
        public readonly GameObject Sign;

        public Scene()
        {
            Tower = Piece("Tower", Block.Transform, isStatic: true);
            Piece("Kiosk", Block.Transform, isStatic: true);
            Car = Piece("Car", null, isStatic: false);
            Sign = Piece("Sign", null, isStatic: true);
            // Unlit keeps this static piece out of the merged count, so the scene starts with
            // Tower and Kiosk merged and three singles.
            Sign.GetComponent<MeshRenderer>()!.Unlit = true;
            Piece("Bus", null, isStatic: false);
        }

        public static GameObject Piece(string name, Transform? parent, bool isStatic)
        {
            var go = new GameObject(name, parent);
            go.AddComponent<MeshRenderer>();
            go.IsStatic = isStatic;
            return go;
        }
    }

    /// <summary>What the renderer drew when it walked every renderer each frame.</summary>
    private static string WalkAll(Runtime rt)
    {
        var single = new List<string>();
        var merged = 0;
        foreach (var r in rt.Lists.Renderers)
        {
            if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            // Merging takes a piece that is static, lit and opaque. The alpha of 0.5 in
            // StaticMadeSeeThrough fails the last test, so the tower becomes a single and the
            // count drops from 2 to 1.
            if (r.GameObject.IsStatic && !r.Unlit && r.Color.A >= 1f) merged++;
            else single.Add(r.GameObject.Name);
        }
        return $"{string.Join(", ", single)}; {merged} merged";
    }

    private static string FromSets(RendererSets sets, Runtime rt)
    {
        sets.Refresh(rt);
        var single = new List<string>();
        // Single may hold renderers that are switched off or destroyed, so they are filtered here
        // as a draw would do. Merged is taken as it stands, so the sets must have counted it
        // correctly themselves.
        foreach (var r in sets.Single)
        {
            if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            single.Add(r.GameObject.Name);
        }
        return $"{string.Join(", ", single)}; {sets.Merged} merged";
    }

    private static void Apply(Scene s, Change change)
    {
        switch (change)
        {
            case Change.MovingAdded: Scene.Piece("Van", null, isStatic: false); break;
            case Change.StaticAdded: Scene.Piece("Shed", s.Block.Transform, isStatic: true); break;
            case Change.StaticDestroyed: EngineObject.Destroy(s.Tower); break;
            case Change.StaticSwitchedOff: s.Tower.SetActive(false); break;
            case Change.StaticParentSwitchedOff: s.Block.SetActive(false); break;
            case Change.StaticParentSwitchedOnAgain:
                s.Block.SetActive(false);
                // Ending a frame in between makes this a real return, not a flip undone within one
                // frame.
                s.Rt.EndFrame();
                s.Block.SetActive(true);
                break;
            case Change.StaticRendererDisabled: s.Tower.GetComponent<MeshRenderer>()!.Enabled = false; break;
            case Change.StaticMadeUnlit: s.Tower.GetComponent<MeshRenderer>()!.Unlit = true; break;
            case Change.StaticMadeSeeThrough: s.Tower.GetComponent<MeshRenderer>()!.Color = new EngineColor(1f, 1f, 1f, 0.5f); break;
            case Change.MovingMadeStatic: s.Car.IsStatic = true; break;
            // The sign was already a single for being unlit; the tower is the one that leaves the
            // merged pieces.
            case Change.StaticMadeMoving: s.Sign.IsStatic = false; s.Tower.IsStatic = false; break;
            case Change.MovingDisabled: s.Car.GetComponent<MeshRenderer>()!.Enabled = false; break;
            case Change.MovingDestroyed: EngineObject.Destroy(s.Car); break;
            // Positions are not part of the description, so the expected text stays as it was.
            case Change.MovingMoved: s.Car.Transform.Position = new Vector3(40f, 0f, 0f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_sets_draw_what_a_walk_over_every_renderer_draws(Change change)
    {
        var s = new Scene();
        var sets = new RendererSets();
        // The first Refresh fills the sets, so the change below meets sets that hold older
        // results.
        Assert.Equal(WalkAll(s.Rt), FromSets(sets, s.Rt));

        Apply(s, change);
        // seen at once (a drawn frame between steps) and after the end of the frame (destruction, list changes)
        Assert.Equal(WalkAll(s.Rt), FromSets(sets, s.Rt));
        s.Rt.EndFrame();
        Assert.Equal(WalkAll(s.Rt), FromSets(sets, s.Rt));
    }

    public static TheoryData<Change> Changes()
    {
        var data = new TheoryData<Change>();
        // New Change values join the theory by themselves, but each needs a case in Apply, which
        // does nothing for a value it does not list.
        foreach (var c in Enum.GetValues<Change>()) data.Add(c);
        return data;
    }

    [Fact]
    public void Frames_where_only_moving_things_move_do_not_sort_again()
    {
        var s = new Scene();
        var sets = new RendererSets();
        sets.Refresh(s.Rt);
        // The baseline is taken after the first Refresh, which has to sort once.
        var sorted = sets.Rebuilds;
        for (var i = 0; i < 5; i++)
        {
            s.Car.Transform.Position = new Vector3(i, 0f, 0f);
            // The car is off for i = 1 and 3 and on again at the end, so both directions are
            // covered.
            s.Car.GetComponent<MeshRenderer>()!.Enabled = i % 2 == 0;
            s.Rt.EndFrame();
            sets.Refresh(s.Rt);
        }
        Assert.Equal(sorted, sets.Rebuilds);
        // The order is that of creation, and Sign stands among the moving ones.
        Assert.Equal(new[] { "Car", "Sign", "Bus" }, sets.Single.Select(r => r.GameObject.Name));
    }
}
