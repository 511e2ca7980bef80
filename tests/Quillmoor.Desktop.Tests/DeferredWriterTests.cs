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
        deferred.Flush();
        Assert.Equal(0, made);

        deferred.Write('a');
        deferred.Write("bc");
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
        var onCaller = true;
        var caller = Environment.CurrentManagedThreadId;
        var target = new StringWriter();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var deferred = DeferredWriter.MadeAhead(() =>
        {
            Interlocked.Increment(ref made);
            onCaller = Environment.CurrentManagedThreadId == caller;
            ready.SetResult();
            return target;
        });
        await ready.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(onCaller);

        deferred.WriteLine("line");
        Assert.Equal(1, made);
        Assert.Equal("line" + Environment.NewLine, target.ToString());
    }
}
