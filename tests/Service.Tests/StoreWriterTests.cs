/*
 * Checks that every caller of a batching writer hears the true fate of its own row. A fake store
 * holds commits in memory and throws either from the commit or from the upkeep that follows it.
 * The test queues 200 rows before the writer starts, awaits each row's task, then compares the
 * committed rows with the expected ones. Both sides must agree: an awaited task that succeeds
 * means a stored row, and a failed one means none.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using Service.Storage;

namespace Service.Tests;

/// <summary>The store's batched writer under injected faults: what its callers are told must match what was committed.</summary>
public class StoreWriterTests
{
    /// <summary>A store that keeps its committed rows in memory and fails where the test says.</summary>
    private sealed class FaultyStore : ServiceStore
    {
        public readonly ConcurrentQueue<object> Committed = new();
        public Func<IReadOnlyList<object>, bool> FailCommit { get; init; } = _ => false;
        public bool FailAfterBatch { get; init; }
        public int AfterBatchRuns;

        /// <summary>Starts the writer once the test has queued its rows, so that they go as one batch.</summary>
        public void Start() => StartWriters();

        public override string Description => "in memory";

        /// <summary>
        /// Throws before the first row is recorded, so a failed commit leaves nothing behind and a
        /// retry cannot store a row twice.
        /// </summary>
        protected override Task CommitAsync(IReadOnlyList<object> rows)
        {
            if (FailCommit(rows))
                throw new IOException("commit failed");
            foreach (object row in rows)
                Committed.Enqueue(row);
            return Task.CompletedTask;
        }

        protected override void AfterBatch()
        {
            // Counted before the throw, so a failing run counts too.
            Interlocked.Increment(ref AfterBatchRuns);
            if (FailAfterBatch)
                throw new IOException("checkpoint failed");
        }

        protected override Task<T> QueryAsync<T>(string sql, IReadOnlyList<object> parameters, Func<DbCommand, Task<T>> read) =>
            throw new NotSupportedException();

        protected override ValueTask CloseAsync() => ValueTask.CompletedTask;
    }

    private static NewsletterRow Row(int i) => new($"parent{i}@example.org", 7, "tester", i);

    [Theory]
    [InlineData("upkeep after the commit fails")]
    [InlineData("the batch's commit fails")]
    [InlineData("one row always fails")]
    public async Task Every_row_is_committed_once_and_its_caller_told_the_truth(string fault)
    {
        // Counts only commits of more than one row, since the size test comes first and
        // short-circuits. The first of them fails.
        int firstBatches = 0;
        var log = new LogCapture();
        await using var store = new FaultyStore
        {
            FailAfterBatch = fault == "upkeep after the commit fails",
            FailCommit = rows => fault switch
            {
                "the batch's commit fails" => rows.Count > 1 && Interlocked.Increment(ref firstBatches) == 1,
                "one row always fails" => rows.Contains(Row(13)),
                _ => false,
            },
        };
        store.Log = log.CreateLogger("Service.Store");

        // ToList runs the lazy query now; without it the rows would be queued during the loop
        // below, after the start.
        var writes = Enumerable.Range(0, 200).Select(i => (i, task: store.AddNewsletterAsync(Row(i)))).ToList();
        store.Start();
        foreach (var (i, task) in writes)
        {
            if (fault == "one row always fails" && i == 13)
                Assert.IsType<IOException>((await Assert.ThrowsAsync<StoreFailureException>(() => task)).InnerException);
            else
                await task;
        }

        var committed = store.Committed.ToList();
        var expected = Enumerable.Range(0, 200).Where(i => !(fault == "one row always fails" && i == 13)).Select(Row).ToList();
        // The count comes first because the set comparison would hide a row committed twice. With
        // row 13 failing, 199 are expected.
        Assert.Equal(expected.Count, committed.Count);
        Assert.Equal(expected.ToHashSet(), committed.Cast<NewsletterRow>().ToHashSet());
        if (fault == "upkeep after the commit fails")
        {
            // Reported once while it goes on failing, in one line (just after the callers were answered).
            var line = Assert.Single(await log.WaitForAsync(1));
            Assert.Equal("Upkeep after a commit failed, to be tried again: IOException: checkpoint failed", line.Message);
        }
        if (fault == "upkeep after the commit fails")
            Assert.Equal(1, store.AfterBatchRuns); // the one batch of 200
        // Exactly one commit held several rows, so after it failed the rows went in one at a time.
        if (fault == "the batch's commit fails")
            Assert.Equal(1, firstBatches);
    }
}
