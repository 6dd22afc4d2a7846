/*
 * Checks OrderedRegistry against a plain List that serves as the model. A seeded run of random
 * adds, removals, moves and compactions goes to both, and after each step Walk copies the registry
 * out so that count, membership and order can be compared by reference.
 */
namespace Engine.Tests.Core;

public class OrderedRegistryTests
{
    private sealed class Entry(int id)
    {
        public int Id { get; } = id;

        // Equal by id: the registry must still tell two entries apart by identity.
        public override bool Equals(object? obj) => obj is Entry e && e.Id == Id;

        public override int GetHashCode() => Id;
    }

    private static List<Entry> Walk(OrderedRegistry<Entry> registry)
    {
        var into = new Entry[1];
        // The array starts with one slot, so CopyTo must swap in a larger one through the ref once
        // two entries are held. Only the first n slots count: an empty registry still leaves an
        // array of length one.
        int n = registry.CopyTo(ref into);
        return into.Take(n).ToList();
    }

    [Fact]
    public void Adds_removes_and_moves_keep_the_order_of_a_plain_list_through_every_compaction()
    {
        var random = new Random(32);
        // Ids repeat after 150, so pool[0] and pool[150] are equal but distinct objects.
        var pool = Enumerable.Range(0, 300).Select(i => new Entry(i % 150)).ToArray();
        var registry = new OrderedRegistry<Entry>();
        var model = new List<Entry>();
        for (int step = 0; step < 20_000; step++)
        {
            var e = pool[random.Next(pool.Length)];
            bool present = model.Any(m => ReferenceEquals(m, e));
            // Phases that mostly add and mostly remove, so the empty slots pass the compaction threshold both ways.
            int kind = random.Next(10);
            // In odd phases, such as steps 2000 to 3999, kinds 0 to 3 become 4 to 7, so Add is not
            // called and about eight steps in ten remove.
            if (step / 2_000 % 2 == 1 && kind < 4)
                kind += 4;
            switch (kind)
            {
                case < 4:
                    Assert.Equal(!present, registry.Add(e));
                    if (!present)
                        model.Add(e);
                    break;
                case < 8:
                    Assert.Equal(present, registry.Remove(e));
                    model.RemoveAll(m => ReferenceEquals(m, e));
                    break;
                case 8:
                    // An absent entry is appended by MoveToEnd, so the model adds it without
                    // looking at present.
                    registry.MoveToEnd(e);
                    model.RemoveAll(m => ReferenceEquals(m, e));
                    model.Add(e);
                    break;
                default:
                    registry.Compact();
                    break;
            }
            Assert.Equal(model.Count, registry.Count);
            Assert.Equal(model.Any(m => ReferenceEquals(m, e)), registry.Contains(e));
            Assert.True(model.SequenceEqual(Walk(registry), ReferenceEqualityComparer.Instance), $"order differs at step {step}");
        }
    }
}
