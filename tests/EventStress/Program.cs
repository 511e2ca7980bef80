using System.Globalization;
using Platform.Sdk.Events;

// The crash test's child: queues events in the given folder as fast as a busy game would, and
// says "written N" each time the queue's writer has put events up to N on disk, until it is killed.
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
    if (i % 20 == 0)
    {
        Thread.Sleep(1);
    }

    if (queue.Written != told)
    {
        told = queue.Written;
        Console.WriteLine("written " + told.ToString(CultureInfo.InvariantCulture));
    }
}
