namespace Brimtoll.Tests.Scripting;

/// <summary>
/// The scheduler's batched list edits against the plain rules they replace: one List.Remove (first occurrence)
/// per request, the requests walked from last to first, and for restarts an append after each request's removals.
/// Lists hold duplicates, empty entries and triggers that are not requested; requests name triggers that are
/// not in the lists, twice or more, and empty entries.
/// </summary>
public class TriggerListsTests
{
    private static readonly TriggerBase[] Pool = Enumerable.Range(0, 7).Select(_ => new TriggerBase()).ToArray();

    public static TheoryData<int> Seeds => new(Enumerable.Range(0, 8));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Batched_edits_leave_every_list_exactly_as_one_removal_per_request_would(int seed)
    {
        var random = new Random(seed);
        for (int run = 0; run < 400; run++)
        {
            var starting = RandomList(random, 30);
            var waiting = RandomList(random, 30);
            var finishing = RandomList(random, 30);
            var requests = RandomList(random, 14, empties: run % 5 == 0);
            string context = $"seed {seed} run {run}: requests {Text(requests)} on {Text(starting)} / {Text(waiting)} / {Text(finishing)}";

            var (expected, actual) = (Copy(waiting), Copy(waiting));
            foreach (var trigger in Enumerable.Reverse(requests))
                expected.Remove(trigger!);
            TriggerLists.RemoveEach(actual, requests!);
            Assert.True(expected.SequenceEqual(actual), "stage list, " + context);

            var lists = (S: Copy(starting), W: Copy(waiting), F: Copy(finishing));
            var plain = (S: Copy(starting), W: Copy(waiting), F: Copy(finishing));
            foreach (var trigger in Enumerable.Reverse(requests))
            {
                plain.S.Remove(trigger!);
                plain.W.Remove(trigger!);
                plain.F.Remove(trigger!);
            }
            TriggerLists.Remove(requests!, lists.S, lists.W, lists.F);
            AssertLists(plain, lists, "removals, " + context);

            lists = (Copy(starting), Copy(waiting), Copy(finishing));
            plain = (Copy(starting), Copy(waiting), Copy(finishing));
            foreach (var trigger in Enumerable.Reverse(requests))
            {
                plain.W.Remove(trigger!);
                plain.F.Remove(trigger!);
                plain.S.Remove(trigger!);
                plain.S.Add(trigger!);
            }
            TriggerLists.Restart(requests!, lists.S, lists.W, lists.F);
            AssertLists(plain, lists, "restarts, " + context);

            Assert.All(Pool, t => Assert.Equal((0, 0, 0), (t._owed, t._requests, t._seen)));
        }
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // list, requests (walked last to first), expected list
        { "A B C D E F", "F E D C B", "A" },             // a batch leaving in one pass
        { "A B A C A B", "A A B C A", "B" },             // a trigger listed three times, requested three times
        { "A B A C A B", "A B C D E F", "A A B" },       // each request takes one occurrence; D E F are in no list
        { "A B C D E", "F F F G G", "A B C D E" },       // requests for triggers not in the list change nothing
        { "F A E B D C", "A B C D E", "F" },             // the kept entries keep their order
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_batch_takes_out_one_first_occurrence_per_request_and_keeps_the_order_of_the_rest(string list, string requests, string expected)
    {
        var actual = Parse(list);
        TriggerLists.RemoveEach(actual, Parse(requests));
        Assert.Equal(expected, Text(actual));
    }

    [Theory]
    [InlineData("A B C", "A A A A A", "B C A")]           // once in the list: one copy stays, at the end
    [InlineData("A B A C", "A A A A A", "B C A A")]       // twice: the copies of the last two requests stay
    [InlineData("B C", "A A D E D", "B C E D A")]         // not in the list: one copy each, where its last request put it
    public void Repeated_restart_requests_leave_as_many_copies_as_one_removal_and_append_per_request(string list, string requests, string expected)
    {
        var starting = Parse(list);
        TriggerLists.Restart(Parse(requests), starting, new List<TriggerBase>(), new List<TriggerBase>());
        Assert.Equal(expected, Text(starting));
    }

    private static List<TriggerBase?> RandomList(Random random, int max, bool empties = true)
    {
        int count = random.Next(max + 1);
        var list = new List<TriggerBase?>(count);
        for (int n = 0; n < count; n++)
            list.Add(empties && random.Next(12) == 0 ? null : Pool[random.Next(Pool.Length)]);
        return list;
    }

    private static List<TriggerBase> Copy(List<TriggerBase?> list) => new(list!);

    private static void AssertLists((List<TriggerBase> S, List<TriggerBase> W, List<TriggerBase> F) expected,
        (List<TriggerBase> S, List<TriggerBase> W, List<TriggerBase> F) actual, string context)
    {
        Assert.True(expected.S.SequenceEqual(actual.S), "starting, " + context);
        Assert.True(expected.W.SequenceEqual(actual.W), "waiting, " + context);
        Assert.True(expected.F.SequenceEqual(actual.F), "finishing, " + context);
    }

    private static List<TriggerBase> Parse(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(n => Pool[n[0] - 'A']).ToList();

    private static string Text<T>(IEnumerable<T?> list) where T : TriggerBase =>
        string.Join(" ", list.Select(t => t is null ? "_" : ((char)('A' + Array.IndexOf(Pool, t))).ToString()));
}
