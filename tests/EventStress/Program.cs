using System.Globalization;
using Platform.Sdk.Events;

// The crash test's child: queues events in the given folder far faster than a game does (some
// thousand a second), and says "written N" each time the queue's writer has put events up to N on
// disk, until it is killed. The pace stays below what the ring and the bound on disk take even
// when a busy machine delays the writer or the kill by a second or two: the test proves that no
// written event is lost to a kill, not what the queue drops when it is flooded (its own tests).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: EventStress <queue folder>");
    return 2;
}

var queue = new EventQueue(args[0], "stress-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture), new EventQueueOptions { FlushInterval = TimeSpan.FromMilliseconds(10) });
long told = 0;
for (var i = 0; ; i++)
{
    queue.Enqueue("reach_" + (8 + (i % 100)).ToString(CultureInfo.InvariantCulture) + "_level", [new EventParameter("round", i)]);
    if (i % 2 == 0)
    {
        Thread.Sleep(1);
    }

    if (queue.Written != told)
    {
        told = queue.Written;
        Console.WriteLine("written " + told.ToString(CultureInfo.InvariantCulture));
    }
}
