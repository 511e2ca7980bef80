namespace Platform.Sdk.Consent;

/// <summary>The local consent form: loads at once and shows itself as a panel over the whole window.</summary>
internal sealed class LocalConsentForm : IConsentForm
{
    private readonly LocalConsentProvider provider;
    private readonly IConsentFormListener listener;
    private volatile bool loaded;
    private volatile bool shown;

    public LocalConsentForm(LocalConsentProvider provider, IConsentFormListener listener)
    {
        this.provider = provider;
        this.listener = listener;
    }

    public void Load() => provider.Callbacks.Post(() =>
    {
        loaded = true;
        listener.onConsentFormLoaded();
    });

    public void ShowAsActivity()
    {
        if (!loaded)
        {
            provider.Callbacks.Post(() => listener.onConsentFormError(new ConsentError("the consent form was shown before it was loaded", ConsentError.INCONSISTENT)));
            return;
        }

        if (shown)
        {
            provider.Callbacks.Post(() => listener.onConsentFormError(new ConsentError("the consent form is already on screen", ConsentError.INCONSISTENT)));
            return;
        }

        shown = true;

        // the form is part of the window, so it is built on the game thread
        provider.World.Post(() =>
        {
            ConsentPanel.Show(provider.World.Canvas.Root, Answered, provider.Masthead);
            provider.Callbacks.Post(listener.onConsentFormOpened);
        });
    }

    private void Answered(ConsentStatus status)
    {
        provider.Store(status);
        provider.Callbacks.Post(() => listener.onConsentFormClosed(new ConsentRecord(status)));
    }
}
