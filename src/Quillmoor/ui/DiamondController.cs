using System.Globalization;
using System.Numerics;
using Fernhollow;
using Platform.Tweening;
using Platform.UI;
using Quillmoor;

/// <summary>
/// The diamond counter of the game screen. Spent diamonds show at once; earned ones burst out of
/// the middle of the screen as ten diamonds that fly to the counter, which counts up in ten
/// steps as they arrive, with a tick for each.
/// </summary>
public sealed class DiamondController : SingletonComponent<DiamondController>, IDiamondCounter
{
    public const int FlyingDiamonds = 10;
    public const float LaunchInterval = 0.05f;
    public const int Scatter = 200;
    public const string TickSound = "diamond_tick";

    // authored
    internal Element? diamondTemplate;
    internal Label? diamondsText;
    internal Element? animateTo;
    internal Element? animationContainer;
    internal float animationDuration = 1f;

    private ChangeValueHandler? diamondChanged;

    /// <summary>The amount the counter shows now.</summary>
    public string DisplayedText => diamondsText?.Text ?? string.Empty;

    /// <summary>Shows the balance and follows every change of it from then on.</summary>
    public void Init()
    {
        var game = GameController.In(World);
        SetDiamondsBar(game?.GetDiamondsAmount() ?? 0);
        if (game is not null && diamondChanged is null)
        {
            diamondChanged = (resultValue, _) => SetDiamondsBar(resultValue);
            game.DiamondChange += diamondChanged;
        }
    }

    public void SetDiamondsBar(double diamondsAmount)
    {
        if (diamondsText is not null)
        {
            diamondsText.Text = diamondsAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Ten diamonds leave 0.05 s apart; the last carries <paramref name="toDiamonds"/> and the caller's finish.</summary>
    public void AnimateDiamonds(int fromDiamonds, int toDiamonds, Action? OnFinish)
    {
        // takes back the new total that the change listener has just shown
        SetDiamondsBar(fromDiamonds);
        StartRoutine(Launch(fromDiamonds, toDiamonds, OnFinish));
    }

    /// <summary>The counter's value when diamond <paramref name="index"/> (0 to 9) of a fly-in arrives: single precision, truncated.</summary>
    public static int StepValue(int fromDiamonds, int toDiamonds, int index)
    {
        var t = (index + 1) / (float)FlyingDiamonds;
        return (int)(fromDiamonds + (((float)toDiamonds - fromDiamonds) * t));
    }

    /// <summary>One diamond scatters from the middle and flies to the counter, which then shows <paramref name="diamondValue"/>.</summary>
    public void AnimateDiamond(int diamondValue, Action? OnFinish)
    {
        if (diamondTemplate is null || animationContainer is null || animateTo is null)
        {
            SetDiamondsBar(diamondValue);
            OnFinish?.Invoke();
            return;
        }

        var diamond = diamondTemplate.Instantiate(animationContainer);
        diamond.SetActive(true);
        var target = Utilities.SwitchToRectTransform(animateTo, animationContainer);
        var d = animationDuration;
        var scatter = new Vector2(World.Random.Range(-Scatter, Scatter), World.Random.Range(-Scatter, Scatter));
        var sequence = Tweens.Sequence();
        sequence.Insert(0f, diamond.TweenAnchorPosX(scatter.X, 0.33f * d).SetEase(Ease.InOutBounce))
            .Insert(0f, diamond.TweenAnchorPosY(scatter.Y, 0.33f * d).SetEase(Ease.Linear))
            .Insert(0.33f * d, diamond.TweenAnchorPosX(target.X, 0.66f * d).SetEase(Ease.InQuad))
            .Insert(0.33f * d, diamond.TweenAnchorPosY(target.Y, 0.66f * d).SetEase(Ease.Linear));
        sequence.OnComplete(() =>
        {
            SoundManager.In(World)?.Play(TickSound);
            SetDiamondsBar(diamondValue);
            diamond.Destroy();
            OnFinish?.Invoke();
        });
    }

    protected override void OnDestroy()
    {
        if (diamondChanged is not null && Element.World is { } world && GameController.ExistsIn(world) && GameController.In(world) is { } game)
        {
            game.DiamondChange -= diamondChanged;
        }
    }

    private IEnumerable<float> Launch(int fromDiamonds, int toDiamonds, Action? onFinish)
    {
        for (var i = 0; i < FlyingDiamonds; i++)
        {
            AnimateDiamond(StepValue(fromDiamonds, toDiamonds, i), i == FlyingDiamonds - 1 ? onFinish : null);
            yield return LaunchInterval;
        }
    }
}
