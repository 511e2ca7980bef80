using System.Text.Json;
using Platform.Device;
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;

namespace Platform.Sdk.Consent;

/// <summary>
/// Consent kept on this machine: on the first run the dialog must be shown and an in-window
/// form asks the player; the answer is stored in the data folder, and later runs answer with
/// the stored status without a form. Answers come from the provider's own thread.
/// </summary>
public sealed class LocalConsentProvider : IConsentProvider
{
    public const string FileName = "consent.json";
    private const string StatusMember = "status";

    private readonly FileStore files;
    private readonly World world;
    private volatile ConsentShouldShow shouldShow = ConsentShouldShow.UNKNOWN;

    /// <summary>Made on the game thread of <paramref name="world"/>, whose canvas shows the form.</summary>
    /// <param name="world">The world whose canvas shows the form.</param>
    /// <param name="masthead">Draws the game's title at the head of the form, in a box of its own; null leaves the form without one.</param>
    public LocalConsentProvider(World world, Action<Element>? masthead = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Masthead = masthead;
        files = world.Files;
    }

    internal Action<Element>? Masthead { get; }

    internal SdkCallbackThread Callbacks { get; } = new("local-consent");

    internal World World => world;

    public bool WaitIdle(TimeSpan timeout) => Callbacks.WaitIdle(timeout);

    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Callbacks.Post(() =>
        {
            var stored = ReadStored();
            shouldShow = stored is null ? ConsentShouldShow.TRUE : ConsentShouldShow.FALSE;
            listener.onConsentInfoUpdated(new ConsentRecord(stored ?? ConsentStatus.UNKNOWN));
        });
    }

    public ConsentShouldShow ShouldShowConsentDialog() => shouldShow;

    public IConsentForm CreateConsentForm(IConsentFormListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        return new LocalConsentForm(this, listener);
    }

    /// <summary>Keeps the player's answer for later runs; a failure only costs asking again next time.</summary>
    internal void Store(ConsentStatus status)
    {
        try
        {
            files.WriteText(FileName, FlatJson.Write([new(StatusMember, status.ToString())]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[LocalConsent] the answer could not be stored ({e.Message}); it will be asked for again next run");
        }
    }

    private ConsentStatus? ReadStored()
    {
        try
        {
            if (!files.Exists(FileName))
            {
                return null;
            }

            if (FlatJson.ReadText(files.ReadText(FileName), StatusMember) is { } name && Enum.TryParse<ConsentStatus>(name, out var status)
                && Enum.GetName(status) == name && status != ConsentStatus.UNKNOWN)
            {
                return status;
            }

            Log.Warning($"[LocalConsent] {FileName} holds no answer; asking again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[LocalConsent] {FileName} cannot be read ({e.Message}); asking again");
        }

        return null;
    }
}
