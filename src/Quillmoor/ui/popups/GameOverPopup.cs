/*
 * Shows the final score and the high score above a pulsing play button. Awake finds the labels and
 * the button in the element tree, so the layout assigns no fields but must use the names declared
 * here. Start builds the endless pulse once, and OnEnable and OnDisable then play and pause it.
 * OnShowing writes both numbers from the data of each showing.
 */
using System.Numerics;
using Fernhollow;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>The end of a game: its score and the high score, and a gently pulsing button that starts a new game.</summary>
public sealed class GameOverPopup : Popup
{
    /// <summary>
    /// The layout names its labels with these constants and Awake searches by them; a label under
    /// another name would keep its "0".
    /// </summary>
    public const string ScoreValueName = "ScoreValue";
    public const string HighScoreValueName = "HighScoreValue";
    public const float PulseScale = 1.1f;
    public const float PulseHalfPeriod = 1f;

    private Label? scoreText;
    private Label? highScoreText;
    private Button? playButton;
    private double score;
    private double highScore;
    private Sequence? playButtonAnim;

    public double Score => score;

    public double HighScore => highScore;

    /// <summary>Whether the play button's pulse is running now.</summary>
    public bool IsPulsing => playButtonAnim is { IsPlaying: true };

    protected override void Awake()
    {
        // Takes the first button found, even an inactive one, so a second button placed ahead of
        // it would get the pulse instead.
        playButton = Element.GetComponentInChildren<Button>(includeInactive: true);
        scoreText = Helpers.FindChildInDepth(Element, ScoreValueName)?.GetComponent<Label>();
        highScoreText = Helpers.FindChildInDepth(Element, HighScoreValueName)?.GetComponent<Label>();
    }

    protected override void Start()
    {
        if (playButton is null)
        {
            return;
        }

        var target = playButton.Element;
        playButtonAnim = Tweens.Sequence();
        // One cycle lasts two seconds, 1 to 1.1 and back to 1; ending at the starting scale lets
        // the loop restart without a jump.
        playButtonAnim.Append(target.TweenScale(new Vector2(PulseScale), PulseHalfPeriod).SetEase(Ease.OutQuad))
            .Append(target.TweenScale(Vector2.One, PulseHalfPeriod).SetEase(Ease.InQuad));
        playButtonAnim.SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// The null check covers an enable that comes before Start has built the sequence.
    /// </summary>
    protected override void OnEnable() => playButtonAnim?.Play();

    protected override void OnDisable() => playButtonAnim?.Pause();

    protected override void OnShowing(object[] inData)
    {
        base.OnShowing(inData);
        score = PopupData.Number(inData, 0, PopupIds.GameOver);
        highScore = PopupData.Number(inData, 1, PopupIds.GameOver);
        if (scoreText is not null)
        {
            scoreText.Text = ScoresHelper.GetScoreText(score);
        }

        if (highScoreText is not null)
        {
            highScoreText.Text = ScoresHelper.GetScoreText(highScore);
        }
    }
}
