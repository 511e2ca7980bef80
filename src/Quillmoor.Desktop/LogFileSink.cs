using System.Globalization;
using System.Text;
using Platform.Device;

namespace Quillmoor.Desktop;

/// <summary>
/// The log file. When it cannot be written any more (a full disk, a removed folder) it says so
/// once through <c>onFailure</c> and closes quietly, so the log goes on on standard error alone
/// and nothing at exit can fail on a flush. It tries again every few seconds while lines keep
/// coming: once the disk has room again the file goes on where its last whole line ended (a line
/// cut by the full disk is taken back), with a line that tells how many were left out meanwhile.
/// A warning repeated word for word is written once a minute at most, with the count of the ones
/// left out.
/// </summary>
internal sealed class LogFileSink : ILogSink, IDisposable
{
    /// <summary>How long a log that could not be written waits before it tries again.</summary>
    internal static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object gate = new();
    private readonly Action<string> onFailure;
    private readonly Func<DateTime> clock;
    private readonly RepeatedWarnings repeats = new();
    private FileStream? stream;

    // where the last whole line ends; a write cut short is taken back to here
    private long wholeLength;
    private DateTime nextTry;
    private int leftOut;
    private bool failureTold;
    private bool closed;

    private LogFileSink(FileStream stream, Action<string> onFailure, Func<DateTime> clock)
    {
        this.stream = stream;
        this.onFailure = onFailure;
        this.clock = clock;
        wholeLength = LengthOf(stream);
    }

    public string Path { get; private init; } = string.Empty;

    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    /// <summary>A sink that appends to the file, or null with the reason when it cannot be opened.</summary>
    public static LogFileSink? TryOpen(string path, Action<string> onFailure, out string? error, LogLevel minimumLevel = LogLevel.Info, Func<DateTime>? clock = null)
    {
        try
        {
            error = null;
            return new LogFileSink(OpenAtEnd(path, null), onFailure, clock ?? (() => DateTime.UtcNow)) { Path = path, MinimumLevel = minimumLevel };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (gate)
        {
            var now = clock();
            if (closed)
            {
                return;
            }

            if (level == LogLevel.Warning)
            {
                if (repeats.Pass(message, now) is not { } passed)
                {
                    return;
                }

                message = passed;
            }

            var line = string.Create(CultureInfo.InvariantCulture, $"{now:HH:mm:ss.fff} {TextLogSink.Tag(level)}: {message}");
            if (stream is null && !TryReopen(now))
            {
                leftOut++;
                return;
            }

            try
            {
                if (leftOut > 0)
                {
                    Append(string.Create(CultureInfo.InvariantCulture, $"{now:HH:mm:ss.fff} {TextLogSink.Tag(LogLevel.Warning)}: the log file could be written again; {leftOut} lines before this one went to standard error only"));
                    leftOut = 0;
                }

                Append(line);
                failureTold = false;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                Close();
                leftOut++;
                nextTry = now + RetryAfter;

                // told once an outage, not at every try
                failure = failureTold ? null : e.Message;
                failureTold = true;
            }
        }

        if (failure is not null)
        {
            onFailure($"the log file '{Path}' cannot be written any more ({failure}); the log goes on on standard error only, and the file again once it can be written");
        }
    }

    /// <summary>Writes the counts of the repeated warnings not yet told, then closes the file.</summary>
    public void Dispose()
    {
        // counted, not yet told, and forgotten by now, so each is written as it stands
        foreach (var line in TakeLeftOut())
        {
            Write(LogLevel.Warning, line);
        }

        lock (gate)
        {
            Close();
            closed = true;
        }
    }

    private static FileStream OpenAtEnd(string path, long? length)
    {
        // no buffer of its own: a line that cannot be written fails at once, and nothing is left to flush
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        try
        {
            // a device (a link to one) has no end to go to
            if (!file.CanSeek)
            {
                return file;
            }

            if (length is { } whole && whole < file.Length)
            {
                file.SetLength(whole);
            }

            file.Seek(0, SeekOrigin.End);
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static long LengthOf(FileStream file) => file.CanSeek ? file.Length : 0;

    private void Append(string line)
    {
        var bytes = Utf8.GetBytes(line + Environment.NewLine);
        stream!.Write(bytes);
        wholeLength += bytes.Length;
    }

    private bool TryReopen(DateTime now)
    {
        if (now < nextTry)
        {
            return false;
        }

        try
        {
            stream = OpenAtEnd(Path, wholeLength);
            wholeLength = LengthOf(stream);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            nextTry = now + RetryAfter;
            return false;
        }
    }

    private List<string> TakeLeftOut()
    {
        lock (gate)
        {
            return repeats.TakeLeftOut();
        }
    }

    private void Close()
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // nothing is held back: every line was written or failed as it came
        }

        stream = null;
    }
}
