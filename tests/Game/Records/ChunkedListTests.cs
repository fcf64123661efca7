/*
 * Checks ChunkedList, a list that stores its items in fixed-size chunks, at the points where
 * chunks matter: reading across their edges, adding into reserved space without allocating, and
 * trimming unused ones.
 */
using Rollaway.Game.Records;
using Xunit;

namespace Rollaway.Tests.Game.Records;

[Collection(Rollaway.Tests.Support.QuietFrames.Name)]
public sealed class ChunkedListTests
{
    [Theory]
    [InlineData(4, 0)]
    [InlineData(4, 3)]
    [InlineData(4, 4)]
    [InlineData(4, 5)]
    [InlineData(4, 17)]
    [InlineData(1, 9)]
    public void ItemsComeBackInOrder_AcrossChunkEdges(int chunk, int count)
    {
        var list = new ChunkedList<int>(chunk);
        // Values differ from their indexes and are never 0, so a mixed-up index or an unwritten
        // slot would show.
        for (int i = 0; i < count; i++) list.Add(i * 10 + 1);

        int[] expected = Enumerable.Range(0, count).Select(i => i * 10 + 1).ToArray();
        Assert.Equal(count, list.Count);
        Assert.Equal(expected, list.ToArray());
        Assert.Equal(expected, list.ToList());
        Assert.Equal(expected, Enumerable.Range(0, count).Select(i => list[i]));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[count]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
    }

    [Fact]
    public void AfterReserve_AddingUpToTheReservedCount_AllocatesNothing()
    {
        var list = new ChunkedList<long>(64);
        list.Reserve(1000);
        Assert.True(list.Capacity >= 1000);
        // Made before the reading so that any one-time cost of the first Add stays out of the
        // measurement. The loop then starts at 1 and ends with exactly 1000 items.
        list.Add(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 1000; i++) list.Add(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(999, list[999]);
        list.Add(1000);
        Assert.Equal(1001, list.Count);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(8, 8)]
    [InlineData(9, 16)]
    public void TrimExcess_LetsGoOfTheReservedChunksPastTheEnd_AndKeepsEveryItem(int count, int capacity)
    {
        var list = new ChunkedList<int>(8);
        list.Reserve(100);
        for (int i = 0; i < count; i++) list.Add(i);
        list.TrimExcess();

        // Capacity is whole chunks of 8: nine items need two chunks, hence 16, and an empty list
        // keeps none.
        Assert.Equal(capacity, list.Capacity);
        Assert.Equal(Enumerable.Range(0, count), list);
        // With 0 or 8 items the trimmed list is full, so this Add also proves that it can grow
        // again.
        list.Add(-1);
        Assert.Equal(-1, list[count]);
    }
}
