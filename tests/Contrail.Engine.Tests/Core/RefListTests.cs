namespace Contrail.Engine.Tests.Core;

/// <summary>The slot list the hot frame lists use behaves as a list: its members in the order added, through growth and clearing.</summary>
public class RefListTests
{
    [Theory]
    [InlineData(4, 3)]   // within its room
    [InlineData(4, 4)]   // exactly full
    [InlineData(4, 9)]   // grown twice
    [InlineData(1, 1)]
    public void Members_stay_in_the_order_they_were_added_through_growth_and_clearing(int room, int count)
    {
        var list = new RefList<string>(room);
        for (var round = 0; round < 2; round++)
        {
            var expected = Enumerable.Range(0, count).Select(i => $"{round}:{i}").ToList();
            foreach (var s in expected) list.Add(s);
            Assert.Equal(count, list.Count);
            Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i]));
            list[count - 1] = "last";
            Assert.Equal("last", list[count - 1]);
            Assert.Throws<ArgumentOutOfRangeException>(() => list[count]);
            list.Clear();
            Assert.Equal(0, list.Count);
            Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
        }
    }
}
