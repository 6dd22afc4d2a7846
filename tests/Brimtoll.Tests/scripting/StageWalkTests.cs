namespace Brimtoll.Tests.Scripting;

/// <summary>
/// A stage walk's leavers taken out by the positions where the walk met them, against one List.Remove per leaver
/// (last to first) after the walk. Walks go from the last entry to the first, take missing entries out at their
/// positions and append to the list on the way, as the scheduler's walks do.
/// </summary>
public class StageWalkTests
{
    private static readonly TriggerBase[] Pool = Enumerable.Range(0, 12).Select(_ => new TriggerBase()).ToArray();

    // The walks number themselves in a runtime's context; one context for the shared triggers keeps every number new.
    private static readonly GameContext Context = new();

    public static TheoryData<int> Seeds => new(Enumerable.Range(0, 6));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Leavers_come_out_by_position_unless_one_is_met_twice_and_either_way_exactly_as_removals_would(int seed)
    {
        var random = new Random(seed);
        var walk = new StageWalk();
        for (int run = 0; run < 500; run++)
        {
            // Mostly distinct entries; every fifth list may hold some twice.
            int count = random.Next(1, 24);
            var list = (run % 5 == 0
                ? Enumerable.Range(0, count).Select(_ => Pool[random.Next(Pool.Length)])
                : Pool.OrderBy(_ => random.Next()).Take(Math.Min(count, Pool.Length))).ToList();
            var missing = Pool.Where(_ => random.Next(6) == 0).ToHashSet();
            var leavers = new List<TriggerBase>();
            bool metTwice = false;

            walk.Begin(Context);
            for (int k = list.Count - 1; k >= 0; k--)
            {
                var trigger = list[k];
                if (missing.Contains(trigger))
                {
                    list.RemoveAt(k);
                    walk.Missing();
                    continue;
                }
                if (walk.AnyLeft)
                    walk.Met(trigger);
                metTwice |= leavers.Contains(trigger);
                if (random.Next(3) == 0)
                {
                    leavers.Add(trigger);
                    walk.Leaves(trigger, k);
                }
                if (random.Next(8) == 0)
                    list.Add(Pool[random.Next(Pool.Length)]); // appended on the way: not visited
            }
            if (leavers.Count == 0)
                continue;
            var expected = new List<TriggerBase>(list);
            foreach (var trigger in Enumerable.Reverse(leavers))
                expected.Remove(trigger);

            bool byPosition = walk.RemoveFrom(list, leavers);

            Assert.True(expected.SequenceEqual(list), $"seed {seed} run {run}");
            Assert.Equal(!metTwice, byPosition);
        }
    }

    [Fact]
    public void A_list_changed_behind_the_walk_is_edited_the_general_way()
    {
        var (a, b, c, d) = (Pool[0], Pool[1], Pool[2], Pool[3]);
        var list = new List<TriggerBase> { a, b, c, d };
        var walk = new StageWalk();
        walk.Begin(Context);
        walk.Leaves(d, 3);
        walk.Met(c);
        walk.Leaves(b, 1);
        list.Insert(0, d); // not something a walk does

        Assert.False(walk.RemoveFrom(list, [d, b]));
        Assert.Equal([a, c, d], list);
    }
}
