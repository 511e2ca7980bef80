using Fernhollow;
using Platform.Timing;

namespace Quillmoor;

/// <summary>Announces the periodic interstitial, shows it a second later and closes when it has gone.</summary>
public sealed class AdBreakPopup : Popup
{
    public const string Sound = "ad_break";
    public const float Lead = 1f;

    private Routine? routine;
    private bool open;

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        open = true;
        routine?.Stop();
        routine = StartRoutine(Announce());
    }

    /// <summary>A break closed from outside shows no ad afterwards, and a late end of the ad closes nothing.</summary>
    protected override void OnHiding()
    {
        open = false;
        routine?.Stop();
        routine = null;
        base.OnHiding();
    }

    private IEnumerable<float> Announce()
    {
        SoundManager.In(World)?.Play(Sound);
        yield return Lead;
        var ads = AdManager.In(World);
        if (ads is null)
        {
            Close();
            yield break;
        }

        ads.ShowInterstitial(nameof(InterstitialPlacement.PERIODICALLY_IN_GAME_PROCESS), Close);
    }

    private void Close()
    {
        if (open)
        {
            Hide(false);
        }
    }
}
