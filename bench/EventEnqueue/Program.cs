using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Platform.Sdk.Consent;
using Platform.Sdk.Events;
using Quillmoor;

// What one event costs the game thread: the game's usage reporting (the consent filter and the
// service entry) and the queue's ring beneath it, with the queue's writer putting the events on
// disk beside it as in play. The game makes events a few at a time, so they come in bursts of
// 64 (a merge cascade is about ten), a millisecond apart. Usage: EventEnqueue [bursts per run] [runs]
var bursts = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
const int Burst = 64;
const int WarmUpBursts = 500;

using var host = new HeadlessHost(seed: 1);
var usage = new UsageReporting(host.World, () => null);
usage.ConsentAnswered(ConsentStatus.NON_PERSONALIZED);
EventParameter[] attribution = [new("Paltform", "Android"), new("attribution_id", "0123456789abcdef0123456789abcdef")];

void Round(int i)
{
    for (var e = 0; e < Burst; e++)
    {
        switch (e % 3)
        {
            case 0:
                usage.Report("attribution", "reach_12_level", attribution);
                break;
            case 1:
                usage.Report("social", "reach_12_level", []);
                break;
            default:
                usage.Report("analytics", "reach_12_level", []);
                break;
        }
    }
}

for (var i = 0; i < WarmUpBursts; i++)
{
    Round(i);
    Thread.Sleep(1);
}

Console.WriteLine($"{Burst} events a burst, {bursts} bursts per run after {WarmUpBursts} warm-up bursts; queue bound {new EventQueueOptions().Bound}, ring {new EventQueueOptions().RingSlots}");
var worstMean = 0d;
var worstBytes = 0L;
for (var run = 1; run <= runs; run++)
{
    var ticks = 0L;
    var bytes = 0L;
    var slowestBurst = 0L;
    for (var i = 0; i < bursts; i++)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Round(i);
        var took = Stopwatch.GetTimestamp() - start;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        ticks += took;
        slowestBurst = Math.Max(slowestBurst, took);
        Thread.Sleep(1);
    }

    var mean = ticks * 1e9 / Stopwatch.Frequency / (bursts * (double)Burst);
    var slowest = slowestBurst * 1e9 / Stopwatch.Frequency / Burst;
    worstMean = Math.Max(worstMean, mean);
    worstBytes = Math.Max(worstBytes, bytes);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: {mean:0} ns per event on average, {slowest:0} ns per event in the slowest burst, {bytes} bytes allocated"));
}

var lost = usage.Queue.Dropped;
var overflowed = usage.Queue.Overflowed;
usage.Queue.Dispose();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst run: {worstMean:0} ns per event, {worstBytes} bytes allocated; {lost} events dropped at the bound (no server here), {overflowed} for a full ring"));
return worstMean <= 2000 && worstBytes == 0 && overflowed == 0 ? 0 : 1;
