/*
 * Checks that SlotList keeps insertion order, ignores an item it already holds and can be changed
 * while it is being walked. The first test runs the same random steps on the list and on a plain
 * List and compares the two at intervals. The second changes the list from inside ForEach and
 * checks both what was visited and what is left.
 */
using Engine.Collections;

namespace Engine.Tests.Collections;

public class SlotListTests
{
    /// <summary>
    /// Equality is not overridden, so two items match only when they are the same object; the text
    /// form makes failure messages readable.
    /// </summary>
    private sealed class Item(int id)
    {
        public readonly int Id = id;

        public override string ToString() => Id.ToString();
    }

    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 400)]
    [InlineData(3, 3000)]
    public void Items_keep_the_order_they_were_added_in_through_any_mix_of_removals_and_additions(int seed, int size)
    {
        var rnd = new Random(seed);
        var list = new SlotList<Item>();
        var model = new List<Item>();
        var made = new List<Item>();
        for (int step = 0; step < size * 6; step++)
        {
            // Grow to the size, then churn round it, removing more than adding for a while now and then.
            bool add = model.Count < size / 4 || (rnd.Next(3) > 0 && model.Count < size) || model.Count == 0;
            if (add)
            {
                // About one add in five picks an item made earlier. If it is still in the list the
                // add must change nothing, and if it was removed it must come back at the end.
                var item = made.Count > 0 && rnd.Next(5) == 0 ? made[rnd.Next(made.Count)] : new Item(step);
                made.Add(item);
                list.Add(item);
                if (!model.Contains(item)) model.Add(item);
            }
            else
            {
                var item = model[rnd.Next(model.Count)];
                list.Remove(item);
                model.Remove(item);
            }
            // A full comparison walks everything, so it is made every 97 steps and once more after
            // the last.
            if (step % 97 == 0 || step == size * 6 - 1)
            {
                Assert.Equal(model.Count, list.Count);
                var seen = new List<Item>();
                foreach (var item in list) seen.Add(item);
                Assert.Equal(model, seen);
                Assert.All(model, i => Assert.True(list.Contains(i)));
            }
        }
    }

    [Fact]
    public void A_walk_visits_what_was_there_when_it_began_and_is_still_there_when_reached()
    {
        var list = new SlotList<Item>();
        var items = Enumerable.Range(0, 200).Select(i => new Item(i)).ToList();
        foreach (var i in items) list.Add(i);
        var visited = new List<int>();
        list.ForEach(visited, (item, seen) =>
        {
            seen.Add(item.Id);
            // Each visit removes the item 50 places on and its own predecessor, and adds a newcomer.
            if (item.Id + 50 < 200) list.Remove(items[item.Id + 50]);
            // Item 100 takes out 99, which item 49 removed before, so removing an absent item has
            // to be harmless.
            if (item.Id > 0) list.Remove(items[item.Id - 1]);
            list.Add(new Item(1000 + item.Id));
        });
        // 0..49 take out 50..99 before they are reached, 100..149 take out 150..199; no newcomer is visited.
        Assert.Equal(Enumerable.Range(0, 50).Concat(Enumerable.Range(100, 50)), visited);
        var left = new List<int>();
        foreach (var i in list) left.Add(i.Id);
        // Each visited item is removed by the next one visited, its neighbour, so only the last of
        // each run, 49 and 149, stays. Newcomers follow in the order their makers were visited.
        Assert.Equal(new[] { 49, 149 }.Concat(Enumerable.Range(1000, 50)).Concat(Enumerable.Range(1100, 50)), left);
    }
}
