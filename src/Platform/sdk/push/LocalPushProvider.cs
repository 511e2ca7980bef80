using Platform.Hosting;

namespace Platform.Sdk.Push;

/// <summary>
/// Push messaging on this machine: each token listener is issued the install's registration
/// token (kept in the protected credential store) from the provider's own thread, and no
/// message ever arrives. Each issue is written to a file of the data folder, without the token.
/// </summary>
public sealed class LocalPushProvider : IPushProvider
{
    public const string EventsFile = "push-events.jsonl";
    public const string TokenCredential = "LocalPushToken";

    private readonly World world;
    private readonly EventJournal? journal;
    private readonly SdkCallbackThread callbacks = new("local-push");
    private readonly object gate = new();
    private string? token;

    public LocalPushProvider(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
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
            // no message ever arrives on this machine, so listeners are not kept
        }

        remove
        {
        }
    }

    public bool WaitIdle(TimeSpan timeout) => callbacks.WaitIdle(timeout);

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
