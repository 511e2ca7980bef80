/*
 * Builds one endless tween sequence when the component starts and kills it on destruction. The
 * properties are read only in Start, so they must be set before it runs.
 */
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor.Desktop.Showcase;

/// <summary>Runs a tile along its track and back with one ease, pausing at each end, forever.</summary>
internal sealed class EaseTrack : Component
{
    private const float Travel = 1.3f;
    private const float Rest = 0.45f;

    private Sequence? run;

    public Ease Ease { get; set; }
    public Element? Tile { get; set; }
    public float From { get; set; }
    public float To { get; set; }

    protected override void Start()
    {
        if (Tile is null)
        {
            return;
        }

        run = Tweens.Sequence();
        // From is only the target of the way back; the tile is not put there first.
        run.Append(Tile.TweenAnchorPosX(To, Travel).SetEase(Ease))
            .AppendInterval(Rest)
            .Append(Tile.TweenAnchorPosX(From, Travel).SetEase(Ease))
            .AppendInterval(Rest)
            .SetLoops(-1);
    }

    protected override void OnDestroy() => run?.Kill();
}
