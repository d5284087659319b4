namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// Dense traffic finds most of its touching pairs again every step; they are put in order by a general sort instead
/// of one by one. Both ways must give the calls in the same order.
/// </summary>
public class DensePairOrderTests
{
    private sealed class Journal : Behaviour
    {
        public List<string> Lines = null!;

        private void Note(string kind, Collider other) =>
            Lines.Add($"{Runtime.Current.Physics.StepCount} {GameObject.Name} {kind} {other.GameObject.Name}");

        protected internal override void OnTriggerEnter(Collider other) => Note("enter", other);

        protected internal override void OnTriggerStay(Collider other) => Note("stay", other);

        protected internal override void OnTriggerExit(Collider other) => Note("exit", other);
    }

    private static List<string> Play(int insertionSortLimit, out int generalSorts)
    {
        var w = new World();
        w.Runtime.Physics.MoverPairs.InsertionSortLimit = insertionSortLimit;
        var lines = new List<string>();
        // twelve lanes of cars nose to tail over several cells, every car moving every step at its own pace, so the
        // pairs change and are found again each step
        var cars = new List<GameObject>();
        for (var lane = 0; lane < 12; lane++)
        {
            for (var i = 0; i < 14; i++)
            {
                var car = new GameObject($"car{lane}.{i}");
                car.Transform.Position = new Vector3(lane * 2.5f, 0f, i * 9.3f + lane * 1.7f);
                var body = car.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                var box = car.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(3f, 1.5f, 10f);
                car.AddComponent<Journal>().Lines = lines;
                cars.Add(car);
            }
        }
        for (var frame = 0; frame < 24; frame++)
        {
            for (var k = 0; k < cars.Count; k++)
            {
                var t = cars[k].Transform;
                t.Position += new Vector3(0.37f * ((k * 7) % 5 - 2), 0f, 1.1f + (k % 3) * 0.9f);
            }
            w.Frames(1);
        }
        generalSorts = w.Runtime.Physics.MoverPairs.GeneralSorts;
        return lines;
    }

    [Fact]
    public void Pairs_sorted_at_once_meet_in_the_order_they_meet_one_by_one()
    {
        var oneByOne = Play(int.MaxValue, out var none);
        var atOnce = Play(32, out var sorts);
        Assert.Equal(0, none);
        Assert.True(sorts > 10, $"the general sort ran in {sorts} steps only");
        Assert.True(oneByOne.Count > 2000, $"only {oneByOne.Count} calls");
        Assert.Equal(oneByOne, atOnce);
    }
}
