namespace Quillmoor.Desktop.Tests;

public class DeferredWriterTests
{
    [Fact]
    public void AWriterMadeOnFirstUseIsMadeOnceAtTheFirstWriteAndGetsEverythingInOrder()
    {
        var made = 0;
        var target = new StringWriter();
        var deferred = DeferredWriter.MadeOnFirstUse(() =>
        {
            made++;
            return target;
        });
        // Flushing with nothing written must not create the target.
        deferred.Flush();
        Assert.Equal(0, made);

        deferred.Write('a');
        deferred.Write("bc");
        // Start 1 and count 2 pass on 'e' and 'f', so 'd' is missing from the expected text.
        deferred.Write(['d', 'e', 'f'], 1, 2);
        deferred.WriteLine("g");
        deferred.Write($"{1 + 1}");
        Assert.Equal(1, made);
        Assert.Equal("abcefg" + Environment.NewLine + "2", target.ToString());
    }

    [Fact]
    public async Task AWriterMadeAheadIsMadeOnAWorkerWithoutAWriteAndOnlyOnce()
    {
        var made = 0;
        var target = new StringWriter();
        var making = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var gate = new ManualResetEventSlim();
        var deferred = DeferredWriter.MadeAhead(() =>
        {
            making.SetResult();
            gate.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Increment(ref made);
            return target;
        });

        // the making has begun without a write and is held at the gate, yet the caller got its
        // writer back: it is made on a worker, not on the caller's way
        await making.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, Volatile.Read(ref made));

        gate.Set();
        deferred.WriteLine("line");
        Assert.Equal(1, made);
        Assert.Equal("line" + Environment.NewLine, target.ToString());
    }
}
