namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// The step keeps the answers of pairs that did not change (a parked car against the car behind it, a car standing
/// in a zone). Each change below, made to something whose answers are kept, must give the same calls, in the same
/// order, as a step that finds every pair again.
/// </summary>
[Collection(KeptAnswerTests.Alone)]
public class KeptAnswerTests
{
    /// <summary>
    /// Run with no other test beside them: a step meets its pairs again only while no transform anywhere in the process
    /// has changed, and the between-steps case counts such steps.
    /// </summary>
    public const string Alone = "kept answers, alone";

    public enum Change
    {
        None,
        MoveParkedCar,
        MoveParkedCarsParent,
        ResizeParkedCar,
        ShiftParkedBumper,
        DisableParkedCollider,
        DeactivateParkedCar,
        ParkedCarOffAndOnAgain,
        DestroyParkedCar,
        ReparentBumper,
        ReparentBumperUnderDrivingCar,
        GiveBumperItsOwnBody,
        NewListenerOnParkedCar,
        ListenerDestroyed,
        DestroyParkedBody,
        AddBodyToStillZone,
        ChangeParkedLayer,
        ParkedCarStopsBeingATrigger,
        MoveZone,
        ResizeZone,
        DestroyZone,
        DestroyFarZone,
        DisableZone,
        ChangeZoneLayer,
        IgnoreLayers,
        AddZoneUnderParkedCar,
        NewCarBesideParkedOne,
        ParkedCarGoesAsANewOneComesBesideTheLast,
    }

    private const int VehicleLayer = 1;
    private const int BumperLayer = 2;
    private const int ZoneLayer = 3;

    private sealed class Scene
    {
        public readonly List<GameObject> Cars = new();
        public readonly List<GameObject> Zones = new();
        public GameObject Street = null!;
    }

    private static GameObject Car(Scene scene, List<string> lines, string name, Vector3 at)
    {
        var car = new GameObject(name, scene.Street.Transform) { Layer = VehicleLayer };
        car.Transform.Position = at;
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = car.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 1.5f, 4f);
        car.AddComponent<TriggerJournal>().Lines = lines;
        var bumper = new GameObject(name + ".bumper", car.Transform) { Layer = BumperLayer };
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var zone = bumper.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2.4f, 1f, 5f);
        bumper.AddComponent<TriggerJournal>().Lines = lines;
        scene.Cars.Add(car);
        return car;
    }

    private static GameObject Zone(Scene scene, List<string> lines, string name, Vector3 at, Vector3 size, bool isStatic, bool trigger = true)
    {
        var zone = new GameObject(name) { Layer = ZoneLayer };
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        box.Size = size;
        zone.AddComponent<TriggerJournal>().Lines = lines;
        zone.IsStatic = isStatic;
        scene.Zones.Add(zone);
        return zone;
    }

    /// <summary>
    /// A queue of cars on a street, bumpers over the car ahead, some in crossing zones, one static and one not; the
    /// first cars drive on every step, the parked ones have their place written again every step without moving.
    /// </summary>
    private static Scene Build(List<string> lines)
    {
        var physics = Runtime.Current.Physics;
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(VehicleLayer, layer, layer != BumperLayer && layer != ZoneLayer);
            physics.IgnoreLayerCollision(BumperLayer, layer, layer != VehicleLayer);
            physics.IgnoreLayerCollision(ZoneLayer, layer, layer != VehicleLayer);
        }
        var scene = new Scene { Street = new GameObject("street") };
        for (var i = 0; i < 8; i++) Car(scene, lines, "car" + i, new Vector3(i % 2 * 0.3f, 0f, i * 6f));
        Zone(scene, lines, "crossing", new Vector3(0f, 0f, 30f), new Vector3(8f, 4f, 14f), isStatic: true);
        Zone(scene, lines, "corner", new Vector3(0f, 0f, 12f), new Vector3(8f, 4f, 6f), isStatic: false);
        Zone(scene, lines, "far", new Vector3(200f, 0f, 0f), new Vector3(8f, 4f, 8f), isStatic: false);
        // out past the still grid's dense cells, where an emptied cell goes
        Car(scene, lines, "far car", new Vector3(1000000f, 0f, 0f));
        Zone(scene, lines, "outpost", new Vector3(1000000f, 0f, 0f), new Vector3(8f, 4f, 8f), isStatic: false);
        Zone(scene, lines, "kerb", new Vector3(2f, 0f, 24f), new Vector3(4f, 4f, 4f), isStatic: false, trigger: false);
        return scene;
    }

    private static void Drive(Scene scene, int step)
    {
        for (var i = 0; i < scene.Cars.Count; i++)
        {
            var car = scene.Cars[i];
            if (car.IsDestroyed) continue;
            // the two first cars drive; the others stand, their place written again as traffic does
            car.Transform.Position = i < 2 ? car.Transform.Position + new Vector3(0f, 0f, 0.7f) : car.Transform.Position;
        }
        _ = step;
    }

    private static void Make(Change change, Scene scene, List<string> lines)
    {
        var parked = scene.Cars[4];
        var bumper = parked.Transform.GetChild(0).GameObject;
        var corner = scene.Zones[1];
        switch (change)
        {
            case Change.MoveParkedCar: parked.Transform.Position += new Vector3(0f, 0f, 3.5f); break;
            case Change.MoveParkedCarsParent:
                scene.Street.Transform.Position += new Vector3(0f, 0f, 5f);
                break;
            case Change.ResizeParkedCar: parked.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 1.5f, 14f); break;
            case Change.ShiftParkedBumper: bumper.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0f, -6f); break;
            case Change.DisableParkedCollider: parked.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Change.DeactivateParkedCar:
            case Change.ParkedCarOffAndOnAgain:
                parked.SetActive(false);
                break;
            case Change.DestroyParkedCar: EngineObject.Destroy(parked); break;
            // under an older car: the newest stamp up its chain is its own, unless the move stamps it
            case Change.ReparentBumper: bumper.Transform.SetParent(scene.Cars[2].Transform, worldPositionStays: false); break;
            // the car it goes with now drives on: each of its moves must move the bumper too
            case Change.ReparentBumperUnderDrivingCar: bumper.Transform.SetParent(scene.Cars[0].Transform, worldPositionStays: true); break;
            case Change.GiveBumperItsOwnBody:
                // its own body now: the bumper and its car are two bodies, and meet
                var own = bumper.AddComponent<Rigidbody>();
                own.IsKinematic = true;
                own.UseGravity = false;
                break;
            case Change.NewListenerOnParkedCar: parked.AddComponent<TriggerJournal>().Lines = lines; break;
            case Change.ListenerDestroyed: EngineObject.Destroy(parked.GetComponent<TriggerJournal>()); break;
            case Change.DestroyParkedBody: EngineObject.Destroy(parked.GetComponent<Rigidbody>()); break;
            case Change.AddBodyToStillZone:
                var body = corner.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                break;
            case Change.ChangeParkedLayer: parked.Layer = BumperLayer; break;
            case Change.ParkedCarStopsBeingATrigger: parked.GetComponent<BoxCollider>()!.IsTrigger = false; break;
            case Change.MoveZone: corner.Transform.Position += new Vector3(0f, 0f, 12f); break;
            case Change.ResizeZone: corner.GetComponent<BoxCollider>()!.Size = new Vector3(8f, 4f, 30f); break;
            case Change.DestroyZone: EngineObject.Destroy(corner); break;
            case Change.DestroyFarZone: EngineObject.Destroy(scene.Zones[3]); break;
            case Change.DisableZone: corner.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Change.ChangeZoneLayer: corner.Layer = VehicleLayer; break;
            case Change.IgnoreLayers: Runtime.Current.Physics.IgnoreLayerCollision(VehicleLayer, ZoneLayer); break;
            case Change.AddZoneUnderParkedCar: Zone(scene, lines, "new zone", parked.Transform.Position, new Vector3(6f, 4f, 6f), isStatic: false); break;
            case Change.NewCarBesideParkedOne: Car(scene, lines, "newcomer", parked.Transform.Position + new Vector3(1f, 0f, 1f)); break;
            // the movers after it move down their list as the newcomer joins at its end, beside the last of them
            case Change.ParkedCarGoesAsANewOneComesBesideTheLast:
                EngineObject.Destroy(parked);
                Car(scene, lines, "newcomer", scene.Cars[8].Transform.Position + new Vector3(1f, 0f, 1f));
                break;
        }
    }

    /// <summary>Makes the change from a trigger call of the first of two steps in a frame, so the second step has only that call behind it.</summary>
    private sealed class Saboteur : Behaviour
    {
        public Change Change;
        public Scene Scene = null!;
        public List<string> Lines = null!;
        private bool _done;

        protected internal override void OnTriggerStay(Collider other)
        {
            if (_done || Runtime.Current.Physics.StepCount != 15) return;
            _done = true;
            Make(Change, Scene, Lines);
        }
    }

    private static List<string> Play(Change change, bool keep, bool betweenSteps = false) => Play(change, keep, betweenSteps, out _);

    private static List<string> Play(Change change, bool keep, bool betweenSteps, out int quietSteps)
    {
        var w = new World();
        // two steps a frame when the change comes from a trigger call: only that call between them
        Time.FixedDeltaTime = betweenSteps ? HeadlessHost.FrameTime / 2f : HeadlessHost.FrameTime;
        w.Runtime.Physics.KeepAnswers = keep;
        var lines = new List<string>();
        var scene = Build(lines);
        if (betweenSteps)
        {
            var saboteur = scene.Zones[0].AddComponent<Saboteur>();
            saboteur.Change = change;
            saboteur.Scene = scene;
            saboteur.Lines = lines;
        }
        for (var frame = 0; frame < 16; frame++)
        {
            if (frame == 8 && !betweenSteps) Make(change, scene, lines);
            // back on a few frames later, where it was: it meets again what it met before
            if (frame == 11 && change == Change.ParkedCarOffAndOnAgain) scene.Cars[4].SetActive(true);
            Drive(scene, frame);
            w.Frames(1);
        }
        quietSteps = w.Runtime.Physics.QuietSteps;
        return lines;
    }

    [Theory]
    [InlineData(Change.MoveParkedCar)]
    [InlineData(Change.MoveParkedCarsParent)]
    [InlineData(Change.ResizeParkedCar)]
    [InlineData(Change.ShiftParkedBumper)]
    [InlineData(Change.DisableParkedCollider)]
    [InlineData(Change.DeactivateParkedCar)]
    [InlineData(Change.ParkedCarOffAndOnAgain)]
    [InlineData(Change.DestroyParkedCar)]
    [InlineData(Change.ReparentBumper)]
    [InlineData(Change.ReparentBumperUnderDrivingCar)]
    [InlineData(Change.GiveBumperItsOwnBody)]
    [InlineData(Change.NewListenerOnParkedCar)]
    [InlineData(Change.ListenerDestroyed)]
    [InlineData(Change.DestroyParkedBody)]
    [InlineData(Change.AddBodyToStillZone)]
    [InlineData(Change.ChangeParkedLayer)]
    [InlineData(Change.ParkedCarStopsBeingATrigger)]
    [InlineData(Change.MoveZone)]
    [InlineData(Change.ResizeZone)]
    [InlineData(Change.DestroyZone)]
    [InlineData(Change.DestroyFarZone)]
    [InlineData(Change.DisableZone)]
    [InlineData(Change.ChangeZoneLayer)]
    [InlineData(Change.IgnoreLayers)]
    [InlineData(Change.AddZoneUnderParkedCar)]
    [InlineData(Change.NewCarBesideParkedOne)]
    [InlineData(Change.ParkedCarGoesAsANewOneComesBesideTheLast)]
    public void A_change_to_what_stood_still_is_heard_as_if_every_pair_were_tested_again(Change change)
    {
        var kept = Play(change, keep: true);
        var fresh = Play(change, keep: false);
        Assert.Equal(fresh, kept);
        // the change must matter, or the comparison shows nothing
        Assert.NotEqual(Play(Change.None, keep: false), fresh);

        // made from a trigger call, with the frame's next step right behind it: that step must not meet the old pairs again
        kept = Play(change, keep: true, betweenSteps: true, out var quiet);
        fresh = Play(change, keep: false, betweenSteps: true);
        Assert.Equal(fresh, kept);
        Assert.NotEqual(Play(Change.None, keep: false, betweenSteps: true), fresh);
        Assert.True(quiet > 4, $"only {quiet} steps met their pairs again as they were");
    }

    [Fact]
    public void Parked_cars_keep_their_calls_step_after_step()
    {
        var kept = Play(Change.None, keep: true);
        Assert.Equal(Play(Change.None, keep: false), kept);
        Assert.Contains("16 car3.bumper stay car4", kept);
        Assert.Contains("16 car5 stay crossing", kept);
        Assert.Contains("16 car4 stay kerb", kept);
    }
}

[CollectionDefinition(KeptAnswerTests.Alone, DisableParallelization = true)]
public sealed class KeptAnswersAlone
{
}
