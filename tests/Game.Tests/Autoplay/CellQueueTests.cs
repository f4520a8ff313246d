using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

public sealed class CellQueueTests
{
    /// <summary>
    /// The planner's queue must give cells back in the framework queue's order, equal priorities included:
    /// a walk planned through it is then the walk planned before, and seeded runs play as they did.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]       // few distinct priorities: ties everywhere
    [InlineData(2, 40)]
    [InlineData(3, 100000)]  // nearly all distinct
    public void Cells_come_out_in_the_order_of_the_framework_queue_ties_and_all(int seed, int distinct)
    {
        var random = new Random(seed);
        var queue = new CellQueue(2); // small, so it grows along the way
        var reference = new PriorityQueue<int, float>();
        for (int op = 0; op < 20000; op++)
        {
            // More in than out, then drained to the end, as a search fills and empties its open list.
            if (op < 15000 && random.Next(3) > 0)
            {
                int cell = random.Next(1000);
                float priority = random.Next(distinct) * 0.25f;
                queue.Enqueue(cell, priority);
                reference.Enqueue(cell, priority);
                continue;
            }
            bool any = reference.TryDequeue(out int expected, out float expectedPriority);
            Assert.Equal(any, queue.TryDequeue(out int cellOut, out float priorityOut));
            if (!any) continue;
            Assert.Equal((expected, expectedPriority), (cellOut, priorityOut));
        }
        Assert.Equal(reference.Count, queue.Count);
        queue.Clear();
        Assert.False(queue.TryDequeue(out _, out _));
    }
}
