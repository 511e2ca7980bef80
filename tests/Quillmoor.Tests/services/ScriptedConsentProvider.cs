/*
 * Plays the consent SDK with answers fixed at construction. Callbacks go through Deliver, which
 * runs them on pool threads and remembers the tasks, so that WaitIdle can wait for them.
 */
using Platform.Sdk.Consent;

namespace Quillmoor.Tests.Services;

/// <summary>A consent SDK that answers as scripted, from threads of its own.</summary>
internal sealed class ScriptedConsentProvider : IConsentProvider
{
    private readonly List<Task> deliveries = [];

    public ConsentRecord? Record { get; init; }
    public ConsentError? UpdateError { get; init; }
    public ConsentShouldShow ShouldShow { get; init; } = ConsentShouldShow.FALSE;

    /// <summary>The answer the form closes with once shown.</summary>
    public ConsentStatus FormAnswer { get; init; } = ConsentStatus.PERSONALIZED;

    public int FormsCreated { get; private set; }

    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        // A scripted error wins over a scripted record; with neither, the update succeeds with an
        // UNKNOWN status.
        if (UpdateError is { } error)
        {
            Deliver(() => listener.onFailedToUpdateConsentInfo(error));
        }
        else
        {
            var record = Record ?? new ConsentRecord(ConsentStatus.UNKNOWN);
            Deliver(() => listener.onConsentInfoUpdated(record));
        }
    }

    public ConsentShouldShow ShouldShowConsentDialog() => ShouldShow;

    public IConsentForm CreateConsentForm(IConsentFormListener listener)
    {
        FormsCreated++;
        return new Form(this, listener);
    }

    public void WaitIdle()
    {
        // A callback may start another delivery, such as loading a form and then showing it, so
        // batches are taken until one comes up empty.
        while (true)
        {
            Task[] pending;
            lock (deliveries)
            {
                pending = [.. deliveries];
                deliveries.Clear();
            }

            if (pending.Length == 0)
            {
                return;
            }

            // WaitAll also rethrows what a callback threw, so a failure on a pool thread fails the
            // test.
            Assert.True(Task.WaitAll(pending, TimeSpan.FromSeconds(10)));
        }
    }

    private void Deliver(Action callback)
    {
        lock (deliveries)
        {
            deliveries.Add(Task.Run(callback));
        }
    }

    private sealed class Form(ScriptedConsentProvider owner, IConsentFormListener listener) : IConsentForm
    {
        public void Load() => owner.Deliver(listener.onConsentFormLoaded);

        /// <summary>
        /// Opened and closed are reported from one task, which keeps them in order; two deliveries
        /// could overtake each other.
        /// </summary>
        public void ShowAsActivity() => owner.Deliver(() =>
        {
            listener.onConsentFormOpened();
            listener.onConsentFormClosed(new ConsentRecord(owner.FormAnswer));
        });
    }
}
