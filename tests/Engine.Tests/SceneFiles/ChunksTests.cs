/*
 * Checks that Chunks<int> enumerates its items in the order they were added and counts them
 * correctly, from an empty collection up to 1,300 items.
 */
namespace Engine.Tests.SceneFiles;

public class ChunksTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(512)]
    [InlineData(1_300)]
    public void Entries_come_back_in_the_order_they_were_added_across_blocks(int count)
    {
        var chunks = new Chunks<int>();
        for (int i = 0; i < count; i++)
            chunks.Add(i);
        var seen = new List<int>();
        foreach (var i in chunks)
            seen.Add(i);
        Assert.Equal(Enumerable.Range(0, count), seen);
        Assert.Equal(count, chunks.Count);
    }
}
