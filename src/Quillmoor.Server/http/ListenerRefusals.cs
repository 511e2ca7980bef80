using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;
using Quillmoor.Backend;

namespace Quillmoor.Server.Http;

/// <summary>
/// Gives the listener's own refusals the error body every other answer has. Kestrel refuses a
/// request it cannot parse (a NUL in the path, headers past their limit, a request line too
/// long) before any middleware runs, with no body at all; this connection middleware sees that
/// answer on its way out and writes it again with the JSON body. The server itself never sends
/// these statuses without a body, so nothing else is touched, and every other write passes
/// through with one check of its first bytes.
/// </summary>
internal static class ListenerRefusals
{
    public static void Use(IConnectionBuilder connection) =>
        connection.Use(next => context =>
        {
            context.Transport = new Transport(context.Transport);
            return next(context);
        });

    /// <summary>The answer with a body for a bodiless refusal of the listener, or null for any other write.</summary>
    internal static byte[]? Rewrite(ReadOnlySpan<byte> written)
    {
        if (written.Length < 16 || !written.StartsWith("HTTP/1.1 4"u8) || !written.EndsWith("\r\n\r\n"u8) || written.IndexOf("\r\nContent-Length: 0\r\n"u8) < 0)
        {
            return null;
        }

        var status = System.Buffers.Text.Utf8Parser.TryParse(written[9..12], out int parsed, out _) ? parsed : 0;
        var message = status switch
        {
            StatusCodes.Status400BadRequest => "The request is not valid HTTP: a malformed request line, path or header",
            StatusCodes.Status413PayloadTooLarge => $"The request body is larger than {BodyLimit.MaxBytes / 1024} KiB",
            StatusCodes.Status414UriTooLong => "The request line is too long",
            StatusCodes.Status431RequestHeaderFieldsTooLarge => "The request headers are too large",
            _ => null,
        };
        if (message is null)
        {
            return null;
        }

        var body = JsonSerializer.SerializeToUtf8Bytes(ErrorAnswers.Body(BackendErrorCode.InvalidParams, message), ServerJsonContext.Default.ErrorBody);
        var head = Encoding.ASCII.GetString(written[..^2]).Replace("\r\nContent-Length: 0\r\n", $"\r\nContent-Length: {body.Length}\r\nContent-Type: application/json; charset=utf-8\r\n", StringComparison.Ordinal);
        return [.. Encoding.ASCII.GetBytes(head + "\r\n"), .. body];
    }

    private sealed class Transport(IDuplexPipe inner) : IDuplexPipe
    {
        public PipeReader Input { get; } = inner.Input;

        public PipeWriter Output { get; } = new Writer(inner.Output);
    }

    /// <summary>Passes every write through; only a refusal's bytes, which the inner writer holds uncommitted until Advance, are replaced.</summary>
    private sealed class Writer(PipeWriter inner) : PipeWriter
    {
        private Memory<byte> lastMemory;

        public override Memory<byte> GetMemory(int sizeHint = 0) => lastMemory = inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => (lastMemory = inner.GetMemory(sizeHint)).Span;

        public override void Advance(int bytes)
        {
            if (bytes >= 16 && lastMemory.Length >= bytes && lastMemory.Span[9] == (byte)'4' && Rewrite(lastMemory.Span[..bytes]) is { } answer)
            {
                lastMemory = default;
                inner.Write(answer);
                return;
            }

            lastMemory = default;
            inner.Advance(bytes);
        }

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null) => inner.Complete(exception);

        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

        public override long UnflushedBytes => inner.UnflushedBytes;
    }
}
