using System.Text.Json;
using Platform.Device;
using Platform.Hosting;
using Platform.Sdk.Backend;
using Platform.Sdk.Server;

namespace Platform.Sdk.Push;

/// <summary>
/// Push messaging on this machine: each token listener is issued the install's registration
/// token (kept in the protected credential store) from the provider's own thread (with
/// --event-files, each issue is written to a file of the data folder, without the token). The
/// makers' messages to the player are picked up from their server, when the game is online on
/// one, as soon as a listener is there and every <see cref="PollInterval"/> after, and delivered
/// from the provider's thread, each once: the ids of those shown are kept in the data folder
/// ("messages-shown.json") and told to the server.
/// </summary>
public sealed class LocalPushProvider : IPushProvider, IPushReceipts, IDisposable
{
    public const string EventsFile = "push-events.jsonl";
    public const string TokenCredential = "LocalPushToken";
    public const string ShownFile = "messages-shown.json";
    private const string Tag = "[LocalPush] ";

    private readonly World world;
    private readonly EventJournal? journal;
    private readonly SdkCallbackThread callbacks = new("local-push");
    private readonly object gate = new();
    private readonly Func<IMakersClient?>? server;
    private readonly LogSinks log = Log.Current;
    private readonly HashSet<string> delivered = new(StringComparer.Ordinal);
    private readonly HashSet<string> shown;
    private readonly CancellationTokenSource stopping = new();
    private EventHandler<MessageReceivedEventArgs>? messageListeners;
    private Task? polling;
    private string? token;

    /// <param name="world">The world whose credential store keeps the token and whose data folder the shown messages.</param>
    /// <param name="server">The makers' client when the game can reach it now, else null; null for a provider without messages.</param>
    public LocalPushProvider(World world, Func<IMakersClient?>? server = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        this.server = server;
        shown = ReadShown();
        journal = EventJournal.IsWanted(world.Services.Options) ? new EventJournal(world.Files, EventsFile, "push") : null;
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value is not null)
            {
                var issued = Token();
                callbacks.Post(() =>
                {
                    journal?.Append("token_issued");
                    value(this, new TokenReceivedEventArgs(issued));
                });
            }
        }

        remove
        {
            // each listener hears about the token once, when it subscribes; nothing is kept
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (gate)
            {
                messageListeners += value;
                if (server is not null && value is not null)
                {
                    polling ??= Task.Run(() => Poll(stopping.Token));
                }
            }
        }

        remove
        {
            lock (gate)
            {
                messageListeners -= value;
            }
        }
    }

    /// <summary>How often the makers' server is asked for messages while the game runs.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMinutes(3);

    public bool WaitIdle(TimeSpan timeout) => callbacks.WaitIdle(timeout);

    /// <summary>Asks the server for messages now, on the calling thread, and delivers the new ones.</summary>
    public async Task PickUpAsync(CancellationToken cancellationToken)
    {
        if (server?.Invoke() is not { } client)
        {
            return;
        }

        IReadOnlyList<Quillmoor.Contracts.PlayerMessage> messages;
        try
        {
            messages = await client.GetMessagesAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (BackendCallException e)
        {
            log.Info(Tag + "messages cannot be picked up now: " + e.Message);
            return;
        }

        foreach (var m in messages)
        {
            if (string.IsNullOrEmpty(m.Id))
            {
                continue;
            }

            bool isNew;
            bool wasShown;
            lock (gate)
            {
                wasShown = shown.Contains(m.Id);
                isNew = !wasShown && delivered.Add(m.Id);
            }

            if (wasShown)
            {
                // shown here, and the server was not told: it is told now
                _ = Tell(client, m.Id);
                continue;
            }

            if (isNew)
            {
                var data = new Dictionary<string, string>(StringComparer.Ordinal)
                {
                    [MakersMessage.Id] = m.Id,
                    [MakersMessage.Title] = m.Title ?? string.Empty,
                    [MakersMessage.Text] = m.Text ?? string.Empty,
                };
                if (!string.IsNullOrEmpty(m.Link))
                {
                    data[MakersMessage.Link] = m.Link;
                }

                var message = new PushMessage(MakersMessage.Sender, data);
                callbacks.Post(() =>
                {
                    EventHandler<MessageReceivedEventArgs>? listeners;
                    lock (gate)
                    {
                        listeners = messageListeners;
                    }

                    listeners?.Invoke(this, new MessageReceivedEventArgs(message));
                });
            }
        }
    }

    /// <summary>The player has seen the message: it is never delivered again, and the server is told.</summary>
    public void MarkShown(string messageId)
    {
        ArgumentException.ThrowIfNullOrEmpty(messageId);
        string[] all;
        lock (gate)
        {
            if (!shown.Add(messageId))
            {
                return;
            }

            all = [.. shown];
        }

        try
        {
            world.Files.WriteText(ShownFile, JsonSerializer.Serialize(all));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning(Tag + "the shown messages cannot be kept: " + e.Message);
        }

        if (server?.Invoke() is { } client)
        {
            _ = Tell(client, messageId);
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        stopping.Dispose();
    }

    private async Task Tell(IMakersClient client, string messageId)
    {
        try
        {
            await client.MarkMessageShownAsync(messageId, stopping.Token).ConfigureAwait(false);
        }
        catch (BackendCallException e)
        {
            // the next pick-up tells it again
            log.Info(Tag + "the server could not be told that a message was shown: " + e.Message);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private async Task Poll(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            try
            {
                await PickUpAsync(cancellationToken).ConfigureAwait(false);

                // before the sign-in there is nothing to ask yet: looked at again soon
                var pause = server?.Invoke() is null ? TimeSpan.FromSeconds(2) : PollInterval;
                await Task.Delay(pause, cancellationToken).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    private HashSet<string> ReadShown()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (world.Files.Exists(ShownFile))
            {
                foreach (var id in JsonSerializer.Deserialize<string[]>(world.Files.ReadText(ShownFile)) ?? [])
                {
                    if (!string.IsNullOrEmpty(id))
                    {
                        ids.Add(id);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning(Tag + ShownFile + " cannot be read (" + e.Message + "); a message shown before may be shown again");
        }

        return ids;
    }

    private string Token()
    {
        lock (gate)
        {
            if (token is null)
            {
                token = world.Credentials.Get(TokenCredential);
                if (string.IsNullOrEmpty(token))
                {
                    token = Guid.NewGuid().ToString("N");
                    // a store that cannot keep it has said so once; the token then lasts this run
                    _ = world.Credentials.Set(TokenCredential, token);
                }
            }

            return token;
        }
    }
}
