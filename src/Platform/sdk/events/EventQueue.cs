using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Device;
using Platform.Storage;

namespace Platform.Sdk.Events;

/// <summary>
/// The game's events on their way to the server, kept in a folder of the data folder so that a
/// restart or a crash loses none that were written. Enqueueing only copies the event into a ring
/// in memory (no allocation, no lock held for more than the copy); a writer thread of its own
/// appends the ring to the folder as JSON lines every <see cref="EventQueueOptions.FlushInterval"/>
/// (sooner when the ring is half full). At most <see cref="EventQueueOptions.Bound"/> events wait
/// on disk: beyond it the oldest are dropped (down to a tenth below the bound), and an event
/// "events_dropped" carrying how many takes their place in the queue, so the server learns of every loss. Each event carries the
/// installation's next sequence number, which survives restarts.
/// </summary>
public sealed class EventQueue : IDisposable
{
    public const string DroppedEvent = "events_dropped";
    public const string StateFile = "state.json";
    private const string SegmentSuffix = ".jsonl";
    private const string Tag = "[EventQueue] ";

    private readonly string folder;
    private readonly string session;
    private readonly EventQueueOptions options;
    private readonly LogSinks log;

    // the ring: written by the game thread under ringGate, emptied by the writer
    private readonly object ringGate = new();
    private Slot[] ring;
    private EventParameter[] ringParameters;

    // the writer swaps the ring for these and empties it outside the lock, so the game thread
    // never waits for more than the swap
    private Slot[] spare;
    private EventParameter[] spareParameters;
    private readonly ManualResetEventSlim wake = new(false);
    private int ringStart;
    private int ringCount;
    private long nextSeq;
    private long lostInMemory;

    // the disk: the writer appends, the sender reads and acknowledges, under diskGate
    private readonly object diskGate = new();
    private readonly LinkedList<QueuedEvent> pending = new();
    private readonly List<(string Path, long LastSeq)> segments = [];
    private readonly ArrayBufferWriter<byte> line = new(512);
    private FileStream? segment;
    private int segmentLines;
    private long sentThrough;
    private bool stateDirty;
    private long stateWrittenAt;
    private long written;
    private long dropped;
    private bool tooManyParametersTold;

    private readonly Thread writer;
    private volatile bool stopping;
    private bool disposed;

    /// <param name="folder">The queue's own folder (made when missing).</param>
    /// <param name="session">The id of this run, which every event of it carries.</param>
    public EventQueue(string folder, string session, EventQueueOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(session);
        this.folder = folder;
        this.session = session;
        this.options = options ?? new EventQueueOptions();
        if (this.options.Bound < 2 || this.options.RingSlots < 2 || this.options.MaxParameters < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The queue needs room for two events and one parameter at least");
        }

        log = Log.Current;
        ring = new Slot[this.options.RingSlots];
        ringParameters = new EventParameter[this.options.RingSlots * this.options.MaxParameters];
        spare = new Slot[this.options.RingSlots];
        spareParameters = new EventParameter[this.options.RingSlots * this.options.MaxParameters];
        Directory.CreateDirectory(folder);
        Load();
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "event-queue" };
        writer.Start();
    }

    /// <summary>How many events wait on disk for the server.</summary>
    public int Pending
    {
        get
        {
            lock (diskGate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>The highest sequence number written to disk so far (0 before the first).</summary>
    public long Written => Interlocked.Read(ref written);

    /// <summary>How many events this run dropped: at the bound, refused by the server, or with the ring full.</summary>
    public long Dropped => Interlocked.Read(ref dropped) + Interlocked.Read(ref lostInMemory);

    /// <summary>How many of those found the ring full, the writer having fallen a whole ring behind.</summary>
    public long Overflowed => Interlocked.Read(ref lostInMemory);

    /// <summary>The highest sequence number the server has (or that was dropped), kept across runs.</summary>
    public long SentThrough
    {
        get
        {
            lock (diskGate)
            {
                return sentThrough;
            }
        }
    }

    /// <summary>Queues an event without parameters; see <see cref="Enqueue(string, ReadOnlySpan{EventParameter})"/>.</summary>
    public bool Enqueue(string name) => Enqueue(name, []);

    /// <summary>
    /// Queues an event from any thread, at once: false (and counted as dropped) only when the
    /// writer has fallen a whole ring behind. Parameters beyond <see cref="EventQueueOptions.MaxParameters"/> are left out.
    /// </summary>
    public bool Enqueue(string name, ReadOnlySpan<EventParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var now = DateTime.UtcNow.Ticks;
        bool nudge;
        lock (ringGate)
        {
            if (ringCount == ring.Length || stopping)
            {
                lostInMemory++;
                return false;
            }

            var index = (ringStart + ringCount) % ring.Length;
            var kept = Math.Min(parameters.Length, options.MaxParameters);
            parameters[..kept].CopyTo(ringParameters.AsSpan(index * options.MaxParameters, kept));
            ring[index] = new Slot(nextSeq++, now, name, kept, parameters.Length);
            ringCount++;
            nudge = ringCount == ring.Length / 2;
        }

        if (nudge)
        {
            wake.Set();
        }

        return true;
    }

    /// <summary>Writes what the ring holds now, without waiting for the writer's next turn.</summary>
    public void Flush()
    {
        lock (diskGate)
        {
            Drain();
        }
    }

    /// <summary>Waits until the event of <paramref name="seq"/> is on disk.</summary>
    public bool WaitWritten(long seq, TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Written < seq)
        {
            if (Environment.TickCount64 > until)
            {
                return false;
            }

            wake.Set();
            Thread.Sleep(5);
        }

        return true;
    }

    /// <summary>
    /// The oldest waiting events of one run, at most <paramref name="maxEvents"/> and about
    /// <paramref name="maxBytes"/> of JSON (one event always, however large).
    /// </summary>
    public IReadOnlyList<QueuedEvent> Peek(int maxEvents, int maxBytes)
    {
        var batch = new List<QueuedEvent>();
        lock (diskGate)
        {
            var bytes = 0;
            for (var node = pending.First; node is not null && batch.Count < maxEvents; node = node.Next)
            {
                var e = node.Value;
                if (batch.Count > 0 && (e.Session != batch[0].Session || bytes + e.Bytes > maxBytes))
                {
                    break;
                }

                bytes += e.Bytes;
                batch.Add(e);
            }
        }

        return batch;
    }

    /// <summary>The server has every event up to <paramref name="seq"/>: they leave the disk.</summary>
    public void Acknowledge(long seq)
    {
        lock (diskGate)
        {
            Forget(seq);
        }
    }

    /// <summary>
    /// The server refused the events up to <paramref name="seq"/> for good: they leave the disk and
    /// are counted as dropped, like those dropped at the bound.
    /// </summary>
    public void Discard(long seq, string reason)
    {
        lock (diskGate)
        {
            // a refused notice of a drop is not told of again, or a server that refuses the
            // notices would be sent one for ever
            var count = 0;
            for (var node = pending.First; node is not null && node.Value.Seq <= seq; node = node.Next)
            {
                count += node.Value.Name == DroppedEvent ? 0 : 1;
            }

            Forget(seq);
            TellDropped(count, reason);
        }
    }

    /// <summary>Forgets every event, queued or on disk: the player no longer wants them sent. Not counted as dropped.</summary>
    public void Clear()
    {
        lock (diskGate)
        {
            long last;
            lock (ringGate)
            {
                ringStart = 0;
                ringCount = 0;
                last = nextSeq - 1;
            }

            Forget(last);
            WriteState();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        stopping = true;
        wake.Set();
        writer.Join();
        lock (diskGate)
        {
            try
            {
                Drain();
                WriteState();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning(Tag + "the last events cannot be written: " + e.Message);
            }

            segment?.Dispose();
            segment = null;
        }

        wake.Dispose();
    }

    private void WriteLoop()
    {
        while (!stopping)
        {
            wake.Wait(options.FlushInterval);
            wake.Reset();
            try
            {
                lock (diskGate)
                {
                    Drain();
                    if (Environment.TickCount64 - stateWrittenAt >= 1000)
                    {
                        WriteState();
                    }
                }
            }
            catch (DirectoryNotFoundException)
            {
                // the data folder was taken away under the game: nothing can be kept any more
                log.Warning(Tag + "the queue's folder is gone; events are no longer kept");
                stopping = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the events stay in the ring; the next turn tries again
                log.Warning(Tag + "events cannot be written: " + e.Message);
            }
        }
    }

    /// <summary>Moves the ring to disk; under diskGate.</summary>
    private void Drain()
    {
        Slot[] taken;
        EventParameter[] takenParameters;
        int start;
        int count;
        lock (ringGate)
        {
            if (ringCount == 0)
            {
                return;
            }

            (taken, takenParameters) = (ring, ringParameters);
            (ring, ringParameters) = (spare, spareParameters);
            (start, count) = (ringStart, ringCount);
            ringStart = 0;
            ringCount = 0;
        }

        long last = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var index = (start + i) % taken.Length;
                var slot = taken[index];
                if (slot.Given > slot.Kept && !tooManyParametersTold)
                {
                    tooManyParametersTold = true;
                    log.Warning($"{Tag}'{slot.Name}' came with {slot.Given} parameters; only the first {options.MaxParameters} are kept");
                }

                pending.AddLast(Append(slot, takenParameters.AsSpan(index * options.MaxParameters, slot.Kept)));
                last = slot.Seq;
            }
        }
        finally
        {
            // emptied for its next turn as the ring; what a failed write did not reach is lost with it
            Array.Clear(taken);
            Array.Clear(takenParameters);
            (spare, spareParameters) = (taken, takenParameters);
        }

        segment!.Flush();
        Interlocked.Exchange(ref written, last);
        DropOverBound();
    }

    /// <summary>
    /// Beyond the bound, the oldest go: down to a tenth below it, so that a game long offline
    /// drops in chunks with one notice each rather than a notice for every few events; under diskGate.
    /// </summary>
    private void DropOverBound()
    {
        if (pending.Count <= options.Bound)
        {
            return;
        }

        var excess = pending.Count - (options.Bound - Math.Max(1, options.Bound / 10));
        var through = pending.First!.Value.Seq;
        var node = pending.First;
        for (var i = 0; i < excess && node is not null; i++, node = node.Next)
        {
            through = node.Value.Seq;
        }

        Forget(through);
        TellDropped(excess, "queue_full");
    }

    private QueuedEvent Append(Slot slot, ReadOnlySpan<EventParameter> parameters)
    {
        line.ResetWrittenCount();
        var time = new DateTimeOffset(slot.Ticks, TimeSpan.Zero);
        using (var json = new Utf8JsonWriter(line))
        {
            json.WriteStartObject();
            json.WriteNumber("seq", slot.Seq);
            json.WriteString("session", session);
            json.WriteString("name", slot.Name);
            json.WriteString("time", time);
            json.WriteStartObject("params");
            foreach (var p in parameters)
            {
                switch (p.Kind)
                {
                    case EventParameterKind.Number:
                        json.WriteNumber(p.Key, double.IsFinite(p.Number) ? p.Number : 0);
                        break;
                    case EventParameterKind.Flag:
                        json.WriteBoolean(p.Key, p.Number != 0);
                        break;
                    default:
                        json.WriteString(p.Key, p.Text);
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        var bytes = line.WrittenSpan;
        var queued = new QueuedEvent(slot.Seq, session, slot.Name, ParamsOf(bytes), time, bytes.Length);
        Segment(slot.Seq).Write(bytes);
        segment!.WriteByte((byte)'\n');
        segments[^1] = (segments[^1].Path, slot.Seq);
        segmentLines++;
        return queued;
    }

    /// <summary>The text of the line's "params" object, which the writer put last.</summary>
    private static string ParamsOf(ReadOnlySpan<byte> written)
    {
        var start = written.IndexOf("\"params\":"u8) + "\"params\":".Length;
        return Encoding.UTF8.GetString(written[start..^1]);
    }

    /// <summary>The segment to append to, a new one after <see cref="EventQueueOptions.SegmentEvents"/> lines.</summary>
    private FileStream Segment(long firstSeq)
    {
        if (segment is not null && segmentLines < options.SegmentEvents)
        {
            return segment;
        }

        segment?.Dispose();
        var path = Path.Combine(folder, firstSeq.ToString("D20", CultureInfo.InvariantCulture) + SegmentSuffix);
        segment = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        segments.Add((path, firstSeq));
        segmentLines = 0;
        return segment;
    }

    /// <summary>Queues the notice of a drop (under diskGate; it is written on the next turn).</summary>
    private void TellDropped(int count, string reason)
    {
        if (count <= 0)
        {
            return;
        }

        Interlocked.Add(ref dropped, count);
        log.Warning($"{Tag}{count} events dropped ({reason})");
        Enqueue(DroppedEvent, [new EventParameter("count", count), new EventParameter("reason", reason)]);
    }

    /// <summary>Everything up to <paramref name="seq"/> leaves memory and disk; under diskGate.</summary>
    private void Forget(long seq)
    {
        if (seq <= sentThrough)
        {
            return;
        }

        sentThrough = seq;
        while (pending.First is { } first && first.Value.Seq <= seq)
        {
            pending.RemoveFirst();
        }

        // written before any file goes, so the mark never falls behind what is gone (the next
        // sequence number is taken from it); else at most once a second, by the writer
        stateDirty = true;
        if (segments.Count > 0 && segments[0].LastSeq <= seq)
        {
            WriteState();
        }

        for (var i = 0; i < segments.Count; i++)
        {
            var (path, lastSeq) = segments[i];
            var isOpen = i == segments.Count - 1 && segment is not null;
            if (lastSeq > seq)
            {
                continue;
            }

            if (isOpen)
            {
                segment!.Dispose();
                segment = null;
            }

            TryDelete(path);
            segments.RemoveAt(i--);
        }
    }

    private void WriteState()
    {
        if (!stateDirty)
        {
            return;
        }

        AtomicFile.Write(Path.Combine(folder, StateFile), Encoding.UTF8.GetBytes($"{{\"sentThrough\":{sentThrough.ToString(CultureInfo.InvariantCulture)}}}"));
        stateDirty = false;
        stateWrittenAt = Environment.TickCount64;
    }

    private void Load()
    {
        sentThrough = ReadSentThrough();
        var maxSeq = sentThrough;
        var unreadable = 0;
        foreach (var path in Directory.EnumerateFiles(folder, "*" + SegmentSuffix).Order(StringComparer.Ordinal))
        {
            long last = 0;
            foreach (var text in File.ReadLines(path))
            {
                if (Parse(text) is not { } e)
                {
                    // a line a kill cut short, or one damaged on disk
                    unreadable += text.Length > 0 ? 1 : 0;
                    continue;
                }

                last = Math.Max(last, e.Seq);
                maxSeq = Math.Max(maxSeq, e.Seq);
                if (e.Seq > sentThrough && (pending.Last is null || pending.Last.Value.Seq < e.Seq))
                {
                    pending.AddLast(e);
                }
            }

            if (last <= sentThrough)
            {
                TryDelete(path);
            }
            else
            {
                segments.Add((path, last));
            }
        }

        if (unreadable > 0)
        {
            log.Warning($"{Tag}{unreadable} unreadable lines in the queue were left out");
        }

        nextSeq = maxSeq + 1;
        written = maxSeq;
        DropOverBound();
    }

    private long ReadSentThrough()
    {
        var path = Path.Combine(folder, StateFile);
        if (!File.Exists(path))
        {
            return 0;
        }

        try
        {
            using var state = JsonDocument.Parse(BoundedFile.ReadAllText(path, 4096));
            return state.RootElement.TryGetProperty("sentThrough", out var through) && through.TryGetInt64(out var seq) && seq >= 0 ? seq : 0;
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // every event on disk is then sent again, and the server stores each once
            log.Warning($"{Tag}{StateFile} cannot be read ({e.Message}); every event kept is sent again");
            return 0;
        }
    }

    private static QueuedEvent? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("seq", out var seq) || !seq.TryGetInt64(out var number) || number <= 0
                || !root.TryGetProperty("session", out var session) || session.GetString() is not { Length: > 0 } run
                || !root.TryGetProperty("name", out var name) || name.GetString() is not { Length: > 0 } named
                || !root.TryGetProperty("time", out var time) || !time.TryGetDateTimeOffset(out var at)
                || !root.TryGetProperty("params", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            return new QueuedEvent(number, run, named, parameters.GetRawText(), at, Encoding.UTF8.GetByteCount(text));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // its events are below the sent mark and are skipped when it is read again
            log.Warning($"{Tag}{Path.GetFileName(path)} cannot be removed: {e.Message}");
        }
    }

    private readonly record struct Slot(long Seq, long Ticks, string Name, int Kept, int Given);
}
