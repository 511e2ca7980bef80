using System.Numerics;
using Fernhollow;
using Platform.Tweening;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The rating request: one to five stars. The stars up to the one under the pointer light as a
/// preview; a tap fills them at once with a little pop and thanks the player. Any star answers
/// it for good; five stars also lead to the store page half a second later.
/// </summary>
public sealed class RateUsPopup : Popup
{
    public const int StarCount = 5;
    public const float FiveStarDelay = 0.5f;
    public const string Thanks = "Thank you for rating!";
    public const float PopScale = 1.25f;
    public const float PopDuration = 0.25f;

    /// <summary>A star lit by the pointer before it is tapped: the filled star's gold, a little softer.</summary>
    public static readonly Color PreviewColor = Theme.Gold.WithAlpha(0.7f);

    internal Element? starContainer;
    internal Image? starIcon;
    internal Label? hint;
    internal OutboundLinks? links;
    internal Color emptyColor;

    // stars under the pointer lit as a preview, so the frames in between cost nothing
    private int previewed;

    /// <summary>Whether the stars still take a press.</summary>
    public bool StarsPressable => starContainer?.GetComponent<GroupOpacity>() is not { Interactable: false };

    public void OnStarButtonClick(int num)
    {
        if (starContainer is null)
        {
            return;
        }

        var stars = Math.Min(StarCount, starContainer.ChildCount);
        for (var i = 0; i < Math.Min(num, stars); i++)
        {
            var star = starContainer.GetChild(i);
            Fill(star);
            star.LocalScale = new Vector2(PopScale);
            star.TweenScale(1f, PopDuration).SetEase(Ease.OutBack);
        }

        for (var i = num; i < stars; i++)
        {
            if (starContainer.GetChild(i).GetComponent<Image>() is { } rest)
            {
                rest.Color = emptyColor;
            }
        }

        previewed = 0;
        if (hint is not null)
        {
            hint.Text = Thanks;
        }

        // a group that is not interactable locks the stars without dimming the filled ones
        var group = starContainer.GetComponent<GroupOpacity>() ?? starContainer.AddComponent<GroupOpacity>();
        group.Interactable = false;
        if (num == StarCount)
        {
            Invoke(nameof(OpenStorePage), FiveStarDelay);
        }

        GameController.In(World)?.RateUsComplete();
    }

    /// <summary>How many stars the pointer lights now, before a tap.</summary>
    public int PreviewedStars => previewed;

    protected override void Update()
    {
        if (starContainer is null || !StarsPressable)
        {
            return;
        }

        var stars = Math.Min(StarCount, starContainer.ChildCount);
        var lit = 0;
        for (var i = 0; i < stars; i++)
        {
            if (starContainer.GetChild(i).GetComponent<Button>() is { IsHovered: true })
            {
                lit = i + 1;
            }
        }

        if (lit == previewed)
        {
            return;
        }

        previewed = lit;
        for (var i = 0; i < stars; i++)
        {
            if (starContainer.GetChild(i).GetComponent<Image>() is { } image)
            {
                image.Color = i < lit ? PreviewColor : emptyColor;
            }
        }
    }

    private void OpenStorePage()
    {
        Hide(false);
        OutboundLinks.Open(links?.StorePageUrl ?? string.Empty, "store page");
    }

    private void Fill(Element star)
    {
        if (starIcon is not null && star.GetComponent<Image>() is { } image)
        {
            image.Sprite = starIcon.Sprite;
            image.Color = starIcon.Color;
        }
    }
}
