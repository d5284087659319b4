namespace Contrail.Engine.Tests.Physics;

/// <summary>
/// Dense traffic finds most of its touching pairs again every step; they are put in order by a general sort instead
/// of one by one. Both ways must give the calls in the same order.
/// </summary>
public class DensePairOrderTests
{
    private static List<string> Play(int insertionSortLimit, out int generalSorts, bool keep = true, bool someParked = false, bool latecomers = false)
    {
        var w = new World();
        w.Runtime.Physics.MoverPairs.InsertionSortLimit = insertionSortLimit;
        w.Runtime.Physics.KeepAnswers = keep;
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
                car.AddComponent<TriggerJournal>().Lines = lines;
                cars.Add(car);
            }
        }
        for (var frame = 0; frame < 24; frame++)
        {
            // many movers far off, each in cells of its own: the pair search's table grows, and the kept pairs stand
            // in another order of its buckets
            if (latecomers && frame == 10)
            {
                for (var i = 0; i < 400; i++)
                {
                    var far = new GameObject($"far{i}");
                    far.Transform.Position = new Vector3(5000f + i % 20 * 70f, 0f, i / 20 * 70f);
                    var body = far.AddComponent<Rigidbody>();
                    body.IsKinematic = true;
                    body.UseGravity = false;
                    far.AddComponent<BoxCollider>().IsTrigger = true;
                }
            }
            for (var k = 0; k < cars.Count; k++)
            {
                // a parked car keeps its pairs with the parked cars about it while the others are found again
                if (someParked && k % 3 != 0) continue;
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

    [Theory]
    [InlineData(int.MaxValue, false)]
    [InlineData(32, false)]
    [InlineData(32, true)]
    public void Kept_pairs_merged_with_those_found_again_meet_in_the_order_of_every_pair_sorted_anew(int insertionSortLimit, bool latecomers)
    {
        // most cars parked, the others driving through them; kept answers off: every pair is found again and sorted
        // each step, none kept and merged
        var fresh = Play(insertionSortLimit, out _, keep: false, someParked: true, latecomers: latecomers);
        var kept = Play(insertionSortLimit, out _, someParked: true, latecomers: latecomers);
        Assert.True(fresh.Count > 2000, $"only {fresh.Count} calls");
        Assert.Equal(fresh, kept);
    }
}
