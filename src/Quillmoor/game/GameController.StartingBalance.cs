using Platform.Device;

namespace Quillmoor;

/// <summary>
/// A first profile is made at start, before the remote configuration has been fetched, so it
/// starts with the local default of "initial_diamonds_amount" (or the copy kept from an earlier
/// fetch). When the first fetch of the run lands, a profile made in this run that has neither
/// spent nor earned a diamond yet takes the fetched starting balance instead; any other profile
/// keeps its balance.
/// </summary>
public sealed partial class GameController
{
    private bool diamondsChangedThisRun;
    private bool startingBalanceWatched;

    private void WatchStartingBalance()
    {
        if (startingBalanceWatched || !Profile.MadeThisRun)
        {
            return;
        }

        startingBalanceWatched = true;
        if (RemoteConfig.HasFetchedValues)
        {
            TakeFetchedStartingBalance();
            return;
        }

        RemoteConfig.FetchedValuesLandedEvent += OnFetchedValuesLanded;
    }

    private void OnFetchedValuesLanded()
    {
        RemoteConfig.FetchedValuesLandedEvent -= OnFetchedValuesLanded;
        TakeFetchedStartingBalance();
    }

    private void TakeFetchedStartingBalance()
    {
        if (IsDestroyed || diamondsChangedThisRun)
        {
            return;
        }

        var record = Profile.Current;
        var fetched = RemoteConfig.GetInitialDiamondsAmount();
        var before = record.Diamonds;
        if (fetched == before || fetched < 0)
        {
            return;
        }

        record.Diamonds = fetched;
        Profile.Save();
        Log.Info($"[GameController] the new profile takes the fetched starting balance of {fetched} diamonds (it was made with {before})");
        DiamondChange?.Invoke(fetched, (double)fetched - before);
    }
}
