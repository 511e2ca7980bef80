using System.Globalization;
using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The offer to continue a filled board after a rewarded video, with a radial countdown. Left
/// to run out, or refused, it ends the game; the countdown starts afresh whenever the popup shows.
/// </summary>
public sealed class GameOverAdPopup : Popup
{
    public const float DefaultWaitTime = 5f;

    // a float lowered frame by frame misses zero by its rounding, which would cost a frame showing "0"
    private const float FillRounding = 1e-4f;

    internal Button? watchButton;
    internal Image? cooldown;
    internal Label? cooldownText;
    internal float waitTime = DefaultWaitTime;

    private bool coolingDown = true;
    private float counter;

    public bool IsCoolingDown => coolingDown;

    /// <summary>The watch button's own part: the game flow's handler on the same button asks for the video and closes this popup.</summary>
    public void OnWatchButtonClick() => watchButton?.Element.SetActive(false);

    public void OnCancelButtonClick()
    {
        Hide(false);
        GameController.In(World)?.OnGameOver();
    }

    protected override void OnEnable()
    {
        // the day's game has no continue: the offer only counts down to the end
        watchButton?.Element.SetActive(GameController.In(World) is not { IsDailyGame: true });
        coolingDown = true;
        counter = waitTime + 1f;
        if (cooldown is not null)
        {
            cooldown.FillAmount = 1f;
        }

        ShowSeconds(waitTime);
    }

    protected override void Update()
    {
        if (!coolingDown || cooldown is null)
        {
            return;
        }

        var dt = World.Clock.DeltaTime;
        var fill = cooldown.FillAmount - (dt / waitTime);
        cooldown.FillAmount = fill < FillRounding ? 0f : fill;
        counter -= dt;
        ShowSeconds(counter);
        if (cooldown.FillAmount == 0f)
        {
            coolingDown = false;
            Hide(false);
            GameController.In(World)?.OnGameOver();
        }
    }

    private void ShowSeconds(float seconds)
    {
        if (cooldownText is not null)
        {
            cooldownText.Text = ((int)seconds).ToString(CultureInfo.InvariantCulture);
        }
    }
}
