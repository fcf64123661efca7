/*
 * Checks that WriteQueue keeps the newest write to a path, reports failures through a callback and
 * drains on disposal. Each test queues byte producers against files in a temporary folder, waits
 * with Flush or Dispose, and only then reads the files or the variables set by the callbacks.
 */
using System.Text;
using Rollaway.Engine.Storage;
using Xunit;

namespace Rollaway.Tests.Engine;

public sealed class WriteQueueTests
{
    [Fact]
    public void WritesToOnePath_ComeOutAsTheNewest_AndAFlushWaitsForThem()
    {
        using var folder = new StorageTestFolder();
        string path = folder.File("records.json");
        string other = folder.File("last.rwr");
        int made = 0;
        using var queue = new WriteQueue("test writer");
        for (int i = 1; i <= 50; i++)
        {
            // The copy gives each producer its own number; a captured i would be shared by them
            // all and could read a later value when the producer runs.
            int n = i;
            Assert.True(queue.Enqueue(path, () =>
            {
                Interlocked.Increment(ref made);
                return Encoding.UTF8.GetBytes("round " + n);
            }, e => throw new InvalidOperationException("no write should fail", e)));
        }
        queue.Enqueue(other, () => [1, 2, 3], e => throw new InvalidOperationException("no write should fail", e));
        queue.Flush();

        Assert.Equal("round 50", File.ReadAllText(path));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(other));
        // Writes that had not begun when a newer one came were never made
        Assert.InRange(made, 1, 50);
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AFailedWrite_IsReported_AndTheNextOneStillGoesThrough()
    {
        using var folder = new StorageTestFolder();
        Exception? failure = null;
        using var queue = new WriteQueue("test writer");
        // The folder "missing" was not created, so writing fails with an exception derived from
        // IOException, which IsAssignableFrom accepts.
        queue.Enqueue(Path.Combine(folder.Path, "missing", "records.json"), () => [1], e => failure = e);
        queue.Flush();
        Assert.IsAssignableFrom<IOException>(failure);

        queue.Enqueue(folder.File("records.json"), () => [2], e => failure = e);
        queue.Flush();
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(folder.File("records.json")));
    }

    [Fact]
    public void Closing_WritesWhatIsPending_ThenRefusesMore()
    {
        using var folder = new StorageTestFolder();
        string path = folder.File("records.json");
        var queue = new WriteQueue("test writer");
        queue.Enqueue(path, () => [7], _ => { });
        queue.Dispose();

        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(path));
        // After disposal Enqueue returns false and Flush still returns; the file keeps 7, so the
        // refused write was not made.
        Assert.False(queue.Enqueue(path, () => [8], _ => { }));
        queue.Flush();
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(path));
    }
}
