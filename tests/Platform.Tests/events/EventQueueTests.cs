/*
 * Tests the event queue that keeps events in files until they are acknowledged. Most tests set the
 * writer's interval to an hour and call Flush themselves, so what is on disk at each step is
 * known, and they imitate a restart by opening a second queue on the same folder. The crash test
 * instead runs the EventStress program as a child process, kills it in the middle of its work and
 * compares the files with the last progress it reported. Sequence numbers tie the checks together:
 * they run on across restarts, so a gap or a repeat reveals a lost or doubled event.
 */
using System.Diagnostics;
using System.Globalization;
using Platform.Sdk.Events;

namespace Platform.Tests.Events;

public sealed class EventQueueTests : IDisposable
{
    /// <summary>
    /// The queue creates this folder, not the test, which is why Dispose first asks whether it
    /// exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "quillmoor-queue-" + Guid.NewGuid().ToString("N"));

    // the writer's own turns are kept out of the way: the tests flush when they mean to
    private static EventQueueOptions Quiet(int bound = 10_000, int segment = 500) =>
        new() { Bound = bound, SegmentEvents = segment, FlushInterval = TimeSpan.FromHours(1) };

    [Theory]
    [InlineData(5, 3, 0)]
    [InlineData(5, 5, 0)]
    [InlineData(5, 6, 2)]
    [InlineData(5, 40, 36)]
    [InlineData(2, 3, 2)]

    // a tenth below the bound: one notice for a chunk, not one for every few events
    [InlineData(20, 20, 0)]
    [InlineData(20, 21, 3)]
    [InlineData(20, 35, 17)]
    public void AtTheBoundTheOldestAreDroppedAndTheDropIsQueuedInTheirPlace(int bound, int made, int expectedDropped)
    {
        // Files of four events make even a bound of 5 reach across more than one file.
        using var queue = new EventQueue(folder, "run-1", Quiet(bound, segment: 4));
        for (var i = 1; i <= made; i++)
        {
            queue.Enqueue("e" + i.ToString(CultureInfo.InvariantCulture));
        }

        queue.Flush();
        queue.Flush();

        var kept = queue.Peek(1000, int.MaxValue);
        // The notice takes a place too. With a bound of 5 and 6 made, 2 are dropped, and e3 to e6
        // plus the notice make 5. With 20 and 21, 3 are dropped: 18 events stay, a tenth below the
        // bound, and the notice makes 19.
        Assert.Equal(expectedDropped, queue.Dropped);
        Assert.True(kept.Count <= bound, $"{kept.Count} events kept over a bound of {bound}");
        var survivors = kept.Where(e => e.Name != EventQueue.DroppedEvent).Select(e => e.Name);
        Assert.Equal(Enumerable.Range(expectedDropped + 1, made - expectedDropped).Select(i => "e" + i.ToString(CultureInfo.InvariantCulture)), survivors);
        if (expectedDropped > 0)
        {
            // The notice is queued behind the survivors, and its count covers the whole loss, even
            // when 36 of 40 events went.
            var notice = kept[^1];
            Assert.Equal(EventQueue.DroppedEvent, notice.Name);
            Assert.Equal(expectedDropped, notice.Params.GetProperty("count").GetInt32());
            Assert.Equal("queue_full", notice.Params.GetProperty("reason").GetString());
        }

        // The numbers must follow one another without a gap, the notice included, whatever number
        // the first kept event has.
        Assert.Equal(Enumerable.Range(1, kept.Count).Select(i => kept[0].Seq + i - 1), kept.Select(e => e.Seq));
    }

    [Fact]
    public void WhatIsNotSentSurvivesARestartAndTheSequenceGoesOn()
    {
        using (var first = new EventQueue(folder, "run-1", Quiet(segment: 3)))
        {
            for (var i = 0; i < 8; i++)
            {
                first.Enqueue("game_over", [new EventParameter("round", i), new EventParameter("fast", i % 2 == 0), new EventParameter("where", "board")]);
            }

            first.Flush();
            // Events 1 to 5 are done with, which ends in the middle of the second file, since that
            // one holds 4 to 6.
            first.Acknowledge(first.Peek(5, int.MaxValue)[^1].Seq);
        }

        // three files of three lines: the first went whole, the second in part
        Assert.Equal(2, Directory.GetFiles(folder, "*.jsonl").Length);
        using var second = new EventQueue(folder, "run-2", Quiet());
        var left = second.Peek(100, int.MaxValue);
        // Events 4 and 5 still stand in the file that was kept, so the reopened queue must also
        // know how far the acknowledgement went.
        Assert.Equal([6L, 7, 8], left.Select(e => e.Seq));
        Assert.All(left, e => Assert.Equal("run-1", e.Session));
        // Sequence numbers start at 1 and rounds at 0, so the event numbered 7 carries round 6, an
        // even one, and "fast" is true.
        Assert.Equal(6, left[1].Params.GetProperty("round").GetInt32());
        Assert.True(left[1].Params.GetProperty("fast").GetBoolean());
        Assert.Equal("board", left[1].Params.GetProperty("where").GetString());

        second.Enqueue("start_new_game");
        second.Flush();
        var next = second.Peek(100, int.MaxValue);

        // a batch holds one run's events: the new one waits for its own
        Assert.Equal(3, next.Count);
        // Finishing the older run's last event lets Peek move on to the events of run-2.
        second.Acknowledge(8);
        var own = Assert.Single(second.Peek(100, int.MaxValue));
        Assert.Equal((9L, "run-2", "start_new_game"), (own.Seq, own.Session, own.Name));
    }

    [Fact]
    public void ClearingForgetsEverythingWithoutCountingADrop()
    {
        using (var queue = new EventQueue(folder, "run-1", Quiet()))
        {
            queue.Enqueue("a");
            queue.Flush();
            queue.Enqueue("b");
            // At this point "a" has been flushed and "b" has only been queued, so Clear has to
            // empty both places.
            queue.Clear();
            queue.Flush();
            Assert.Equal(0, queue.Pending);
            Assert.Equal(0, queue.Dropped);
        }

        using var again = new EventQueue(folder, "run-2", Quiet());
        Assert.Equal(0, again.Pending);
        again.Enqueue("c");
        again.Flush();
        // "a" and "b" used up 1 and 2. Clearing does not give numbers back, not even after a
        // restart.
        Assert.Equal(3, Assert.Single(again.Peek(10, int.MaxValue)).Seq);
    }

    [Fact]
    public void DiscardedEventsAreCountedAndTheCountIsQueued()
    {
        using var queue = new EventQueue(folder, "run-1", Quiet());
        queue.Enqueue("a");
        queue.Enqueue("b");
        queue.Flush();

        queue.Discard(1, "refused");
        queue.Flush();

        var left = queue.Peek(10, int.MaxValue);
        Assert.Equal(["b", EventQueue.DroppedEvent], left.Select(e => e.Name));
        Assert.Equal("refused", left[1].Params.GetProperty("reason").GetString());
        Assert.Equal(1, queue.Dropped);

        // a server that refuses the notice itself is not sent another one
        queue.Acknowledge(left[0].Seq);
        // If refusing a notice queued another notice, that one could be refused as well, and the
        // queue would never run empty.
        queue.Discard(left[1].Seq, "refused");
        queue.Flush();
        Assert.Empty(queue.Peek(10, int.MaxValue));
    }

    [Fact]
    public void ABatchKeepsToItsByteBudgetButAlwaysTakesOne()
    {
        using var queue = new EventQueue(folder, "run-1", Quiet());
        for (var i = 0; i < 10; i++)
        {
            queue.Enqueue("e", [new EventParameter("text", new string('x', 1000))]);
        }

        queue.Flush();
        // The budget is smaller than any of these events. One comes back all the same, because an
        // event above the budget would otherwise block those behind it for good.
        var one = queue.Peek(10, 10);
        var some = queue.Peek(10, 3500);

        Assert.Single(one);
        // Each event takes a little over 1000 bytes, so three fit into 3500 and a fourth would
        // not.
        Assert.Equal(3, some.Count);
    }

    [LinuxFact]
    public async Task AKilledGameLosesNoEventItHadWritten()
    {
        // The rounds share one folder, so the second and third children start from files that a
        // killed process left behind.
        for (var round = 0; round < 3; round++)
        {
            // the child reports the highest sequence number on disk, which starts where the runs
            // before it ended: each run writes 300 of its own before it is killed
            var before = round == 0 ? 0 : ReadAll(folder).Count;
            var told = await RunAndKill(folder, before + 300);

            var kept = ReadAll(folder);
            // More may be kept than was reported, since the child can write further events between
            // its last line read here and the kill. Fewer would mean a loss.
            Assert.True(kept.Count >= told, $"round {round}: {kept.Count} events kept, {told} were written");
            Assert.Equal(Enumerable.Range(1, kept.Count).Select(i => (long)i), kept.Select(e => e.Seq));
            foreach (var run in kept.GroupBy(e => e.Session))
            {
                // Each child counts its rounds from 0, so within a run they must be unbroken too.
                // This finds a lost event even if the sequence numbers had closed over it.
                Assert.Equal(Enumerable.Range(0, run.Count()).Select(i => (long)i), run.Select(e => e.Params.GetProperty("round").GetInt64()));
            }

            // The child puts its process id into the session name, which gives each round a
            // session of its own.
            Assert.Equal(round + 1, kept.Select(e => e.Session).Distinct().Count());
            if (round < 2)
            {
                continue;
            }

            using var reopened = new EventQueue(folder, "after", Quiet());
            reopened.Enqueue("after_kill");
            reopened.Flush();
            // The first event after a kill takes the number after the last one kept, so no number
            // is used twice.
            Assert.Equal(kept.Count + 1, ReadAll(folder).Single(e => e.Name == "after_kill").Seq);
        }
    }

    /// <summary>Every event kept in the folder, of every run, read from a copy so that the folder stays as it is.</summary>
    private static List<QueuedEvent> ReadAll(string folder)
    {
        // The copy lies beside the folder and not in it, so Dispose would not remove it; the
        // finally block does.
        var copy = folder + "-read-" + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var file in Directory.GetFiles(folder))
            {
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }

            var all = new List<QueuedEvent>();
            using var queue = new EventQueue(copy, "reader", Quiet());
            // Peek answers with the events of a single run, so each batch is acknowledged to bring
            // up the next run, until nothing is left. This uses up the queue, hence the copy.
            while (queue.Peek(int.MaxValue, int.MaxValue) is { Count: > 0 } run)
            {
                all.AddRange(run);
                queue.Acknowledge(run[^1].Seq);
            }

            return all;
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>Runs the child until it has written at least <paramref name="atLeast"/> events more, kills it, and answers the last seq it reported written.</summary>
    private static async Task<long> RunAndKill(string folder, long atLeast)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "EventStress.dll"));
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the event loop could not be started");
        long told = 0;
        try
        {
            // After a minute the pending read is cancelled and throws, and the finally block still
            // kills the child.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // A null line means that the child ended by itself; the loop then stops early and the
            // assertion below reports how far it came.
            while (told < atLeast && await child.StandardOutput.ReadLineAsync(limit.Token) is { } line)
            {
                told = long.Parse(line["written ".Length..], CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // SIGKILL: nothing of the child runs after it
            child.Kill();
            // Kill does not wait for the end of the process. The folder may be read only once the
            // child is gone and can no longer change it.
            await child.WaitForExitAsync();
        }

        Assert.True(told >= atLeast, $"the child wrote only {told} events");
        return told;
    }

    private static string DotnetHost()
    {
        // The dotnet command sets this variable to its own path, so the child runs on the same
        // host as the tests. Otherwise "dotnet" is looked up on the search path.
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(fromCli) && File.Exists(fromCli) ? fromCli : "dotnet";
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
