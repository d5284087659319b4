using Contrail.Engine;

namespace Contrail;

/// <summary>
/// A pedestrian: walks its path's four corners in turn for as long as it lives, stands while there is
/// neither an aircraft nor a parachute, and is removed once the parachute (after a crash) or else the
/// aircraft is far away.
/// </summary>
public class Person : Behaviour
{
    public const float WalkSpeed = 10f;
    public const float CornerReach = 1f;
    public const float StartReach = 3f;
    public const float RemoveDistance = 1500f;

    public int currentSpawnPoint;
    public int nextPoint;
    public List<Transform> loopPoints = new(4);

    protected override void Start()
    {
        // each clone has its own list (the cloner copies lists), kept and emptied again by a reused one
        loopPoints.Clear();
        var spawnPoint = Transform.Parent;
        var path = spawnPoint?.Parent;
        if (path is not null) CollectCorners(path);
        nextPoint = currentSpawnPoint == 3 ? 0 : currentSpawnPoint + 1;
        FaceNext();
    }

    private void CollectCorners(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var index = CornerIndex(child.GameObject.Name);
            // a corner listed before a lower one has nowhere to go yet; it is left out
            if (index >= 0 && index <= loopPoints.Count)
            {
                loopPoints.Insert(index, child);
                if (Vector3.Distance(child.Position, Transform.Position) <= StartReach) currentSpawnPoint = index;
            }
            CollectCorners(child);
        }
    }

    private static int CornerIndex(string name) => name switch
    {
        "0" => 0,
        "1" => 1,
        "2" => 2,
        "3" => 3,
        _ => -1,
    };

    protected override void Update()
    {
        var plane = GamePlay.GlobalAeroPlane;
        var parachute = GamePlay.sParachute;
        var hasPlane = plane.Exists();
        var hasParachute = parachute.Exists();
        if (!hasPlane && !hasParachute) return;

        var t = Transform;
        t.Translate(0f, 0f, WalkSpeed * Time.DeltaTime);

        var corner = Corner(nextPoint);
        if (corner is not null && Vector3.Distance(t.Position, corner.Position) <= CornerReach)
        {
            currentSpawnPoint = currentSpawnPoint + 1 > 3 ? 0 : currentSpawnPoint + 1;
            nextPoint = currentSpawnPoint == 3 ? 0 : currentSpawnPoint + 1;
            FaceNext();
        }

        var watcher = hasParachute ? parachute! : plane!;
        if (Vector3.Distance(t.Position, watcher.Transform.Position) > RemoveDistance) Destroy(GameObject);
    }

    private Transform? Corner(int index) =>
        index >= 0 && index < loopPoints.Count && loopPoints[index] is { } c && c ? c : null;

    private void FaceNext()
    {
        var corner = Corner(nextPoint);
        if (corner is not null) Transform.LookAt(corner.Position);
    }
}
