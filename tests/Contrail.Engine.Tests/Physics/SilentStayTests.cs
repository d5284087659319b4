namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// A contact whose stays reach no receiver on either side (its receivers take no stays, or only about another tag) is
/// passed over in later steps while no receiver and no tag has changed anywhere. Each change below can make such a
/// stay heard; made between frames or from a trigger call in the middle of a step's calls, it must give the same
/// calls, in the same order, as delivering every stay.
/// </summary>
[Collection(KeptAnswerTests.Alone)]
public class SilentStayTests
{
    public enum Change
    {
        None,
        TagCarAsJunction,
        TagZoneAsJunction,
        ListenerOnCar,
        ListenerOnZone,
        ListenerOnBumper,
        BumperUnderListeningCar,
        BumperGetsItsOwnBody,
        ListeningBodyOnZonesParent,
        TagListeningZoneAsJunction,
        // a whole object going counts as no change (every contact reading it ends); what goes with it still does
        CarGoesAsTheZoneGetsAListener,
        BlockGoesAsTheSquareMovesUnderAListeningCar,
        CarLosesItsBodyToAListeningParent,
    }

    private const int VehicleLayer = 1;
    private const int BumperLayer = 2;
    private const int ZoneLayer = 3;

    private sealed class Scene
    {
        public readonly List<GameObject> Cars = new();
        public readonly List<GameObject> Zones = new();
        public List<string> Lines = null!;
    }

    private static void Note(List<string> lines, Behaviour self, string kind, Collider other) =>
        lines.Add($"{Runtime.Current.Physics.StepCount} {self.GameObject.Name} {self.GetType().Name} {kind} {other.GameObject.Name}");

    /// <summary>Hears every call.</summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Note(Lines, this, "enter", other);

        protected internal override void OnTriggerStay(Collider other) => Note(Lines, this, "stay", other);

        protected internal override void OnTriggerExit(Collider other) => Note(Lines, this, "exit", other);
    }

    /// <summary>As a car does: comings and goings of anything, stays only in junctions.</summary>
    private sealed class Driver : Behaviour
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Note(Lines, this, "enter", other);

        [OnlyTagged("Junction")]
        protected internal override void OnTriggerStay(Collider other)
        {
            if (other.CompareTag("Junction")) Note(Lines, this, "stay", other);
        }
    }

    /// <summary>As a bumper does: comings and goings only.</summary>
    private sealed class Gate : Behaviour
    {
        public List<string> Lines = null!;

        protected internal override void OnTriggerEnter(Collider other) => Note(Lines, this, "enter", other);

        protected internal override void OnTriggerExit(Collider other) => Note(Lines, this, "exit", other);
    }

    private static GameObject Car(Scene scene, string name, Vector3 at)
    {
        var car = new GameObject(name) { Layer = VehicleLayer, Tag = "Car" };
        car.Transform.Position = at;
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        car.AddComponent<Driver>().Lines = scene.Lines;
        var bumper = new GameObject(name + ".bumper", car.Transform) { Layer = BumperLayer };
        bumper.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var zone = bumper.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(2.4f, 1f, 5f);
        bumper.AddComponent<Gate>().Lines = scene.Lines;
        scene.Cars.Add(car);
        return car;
    }

    private static GameObject Zone(Scene scene, string name, Vector3 at, string tag, Transform? parent = null)
    {
        var zone = new GameObject(name, parent) { Layer = ZoneLayer, Tag = tag };
        zone.Transform.Position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(8f, 4f, 14f);
        zone.AddComponent<Gate>().Lines = scene.Lines;
        scene.Zones.Add(zone);
        return zone;
    }

    /// <summary>A queue of cars, each bumper over the car ahead, two in a plain zone and two in a junction; all stand.</summary>
    private static Scene Build(List<string> lines)
    {
        var physics = Runtime.Current.Physics;
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(VehicleLayer, layer, layer != BumperLayer && layer != ZoneLayer);
            physics.IgnoreLayerCollision(BumperLayer, layer, layer != VehicleLayer);
            physics.IgnoreLayerCollision(ZoneLayer, layer, layer != VehicleLayer);
        }
        var scene = new Scene { Lines = lines };
        for (var i = 0; i < 6; i++) Car(scene, "car" + i, new Vector3(0f, 0f, i * 6f));
        // the square stands in a block that nothing else reads
        Zone(scene, "square", new Vector3(0f, 0f, 3f), "Zone", new GameObject("block").Transform);
        Zone(scene, "junction", new Vector3(0f, 0f, 27f), "Junction");
        return scene;
    }

    private static void Make(Change change, Scene scene)
    {
        // away from the first car, whose contacts are heard for the saboteur's sake and come first in a step
        var car = scene.Cars[3];
        var bumper = scene.Cars[2].Transform.GetChild(0).GameObject;
        switch (change)
        {
            case Change.TagCarAsJunction: car.Tag = "Junction"; break;
            case Change.TagZoneAsJunction:
            case Change.TagListeningZoneAsJunction:
                scene.Zones[0].Tag = "Junction";
                break;
            case Change.ListenerOnCar: car.AddComponent<Listener>().Lines = scene.Lines; break;
            case Change.ListenerOnZone: scene.Zones[0].AddComponent<Listener>().Lines = scene.Lines; break;
            case Change.ListenerOnBumper: bumper.AddComponent<Listener>().Lines = scene.Lines; break;
            case Change.BumperUnderListeningCar:
                scene.Cars[4].AddComponent<Listener>().Lines = scene.Lines;
                // the listener's own stays come in with its addition; from here on it hears the moved bumper's as well
                bumper.Transform.SetParent(scene.Cars[4].Transform, worldPositionStays: true);
                break;
            case Change.ListeningBodyOnZonesParent:
                // the square moves with the block's body from now on, and the block's listener hears the square's stays
                var block = scene.Zones[0].Transform.Parent!.GameObject;
                block.AddComponent<Listener>().Lines = scene.Lines;
                var blockBody = block.AddComponent<Rigidbody>();
                blockBody.IsKinematic = true;
                blockBody.UseGravity = false;
                break;
            case Change.CarGoesAsTheZoneGetsAListener:
                EngineObject.Destroy(car);
                scene.Zones[0].AddComponent<Listener>().Lines = scene.Lines;
                break;
            case Change.BlockGoesAsTheSquareMovesUnderAListeningCar:
                var square = scene.Zones[0];
                EngineObject.Destroy(square.Transform.Parent!.GameObject);
                scene.Cars[5].AddComponent<Listener>().Lines = scene.Lines;
                square.Transform.SetParent(scene.Cars[5].Transform, worldPositionStays: true);
                break;
            // the car's colliders move with the street's body from now on, and the street's listener hears their stays
            case Change.CarLosesItsBodyToAListeningParent: EngineObject.Destroy(car.GetComponent<Rigidbody>()!); break;
            case Change.BumperGetsItsOwnBody:
                bumper.AddComponent<Listener>().Lines = scene.Lines;
                var own = bumper.AddComponent<Rigidbody>();
                own.IsKinematic = true;
                own.UseGravity = false;
                break;
        }
    }

    /// <summary>Makes the change from a stay call of the first of two steps in a frame, so the calls after it in that step see it.</summary>
    private sealed class Saboteur : Behaviour
    {
        public Change Change;
        public Scene Scene = null!;
        private bool _done;

        protected internal override void OnTriggerStay(Collider other)
        {
            if (_done || Runtime.Current.Physics.StepCount != 15) return;
            _done = true;
            Make(Change, Scene);
        }
    }

    private static List<string> Play(Change change, bool keep, bool fromACall)
    {
        var w = new World();
        Time.FixedDeltaTime = fromACall ? HeadlessHost.FrameTime / 2f : HeadlessHost.FrameTime;
        w.Runtime.Physics.KeepAnswers = keep;
        var lines = new List<string>();
        var scene = Build(lines);
        // heard on its own side from the start: only the cars' side of its contacts goes unheard
        if (change == Change.TagListeningZoneAsJunction) scene.Zones[0].AddComponent<Listener>().Lines = lines;
        if (change == Change.CarLosesItsBodyToAListeningParent)
        {
            // a street with a body and a listener above the car, whose own body is the nearest until it goes
            var street = new GameObject("street");
            street.AddComponent<Listener>().Lines = lines;
            var streetBody = street.AddComponent<Rigidbody>();
            streetBody.IsKinematic = true;
            streetBody.UseGravity = false;
            scene.Cars[3].Transform.SetParent(street.Transform, worldPositionStays: true);
        }
        if (fromACall)
        {
            // on the first car, whose contacts come first in a step
            var saboteur = scene.Cars[0].AddComponent<Saboteur>();
            saboteur.Change = change;
            saboteur.Scene = scene;
        }
        for (var frame = 0; frame < 12; frame++)
        {
            if (frame == 6 && !fromACall) Make(change, scene);
            w.Frames(1);
        }
        return lines;
    }

    [Theory]
    [InlineData(Change.TagCarAsJunction, false)]
    [InlineData(Change.TagCarAsJunction, true)]
    [InlineData(Change.TagZoneAsJunction, false)]
    [InlineData(Change.TagZoneAsJunction, true)]
    [InlineData(Change.ListenerOnCar, false)]
    [InlineData(Change.ListenerOnCar, true)]
    [InlineData(Change.ListenerOnZone, false)]
    [InlineData(Change.ListenerOnZone, true)]
    [InlineData(Change.ListenerOnBumper, false)]
    [InlineData(Change.ListenerOnBumper, true)]
    [InlineData(Change.BumperUnderListeningCar, false)]
    [InlineData(Change.BumperUnderListeningCar, true)]
    [InlineData(Change.BumperGetsItsOwnBody, false)]
    [InlineData(Change.BumperGetsItsOwnBody, true)]
    [InlineData(Change.ListeningBodyOnZonesParent, false)]
    [InlineData(Change.ListeningBodyOnZonesParent, true)]
    [InlineData(Change.TagListeningZoneAsJunction, false)]
    [InlineData(Change.TagListeningZoneAsJunction, true)]
    [InlineData(Change.CarGoesAsTheZoneGetsAListener, false)]
    [InlineData(Change.CarGoesAsTheZoneGetsAListener, true)]
    [InlineData(Change.BlockGoesAsTheSquareMovesUnderAListeningCar, false)]
    [InlineData(Change.BlockGoesAsTheSquareMovesUnderAListeningCar, true)]
    [InlineData(Change.CarLosesItsBodyToAListeningParent, false)]
    [InlineData(Change.CarLosesItsBodyToAListeningParent, true)]
    public void A_stay_made_audible_is_heard_as_if_every_stay_were_delivered(Change change, bool fromACall)
    {
        var fresh = Play(change, keep: false, fromACall);
        Assert.Equal(fresh, Play(change, keep: true, fromACall));
        // the change must bring stays that were not heard before, or the comparison shows nothing
        var before = Play(Change.None, keep: false, fromACall);
        Assert.Contains(fresh, line => line.Contains(" stay ") && !before.Contains(line));
    }

    [Fact]
    public void Only_the_junction_stays_are_heard_while_nothing_changes()
    {
        var kept = Play(Change.None, keep: true, fromACall: false);
        Assert.Equal(Play(Change.None, keep: false, fromACall: false), kept);
        Assert.Contains("12 car4 Driver stay junction", kept);
        Assert.DoesNotContain(kept, line => line.Contains(" stay ") && !line.EndsWith(" stay junction", StringComparison.Ordinal));
    }
}
