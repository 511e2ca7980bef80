using Fernhollow;
using Platform.UI;

namespace Quillmoor;

/// <summary>
/// The rating request: one to five stars. Any star answers it for good; five stars also lead to
/// the store page half a second later.
/// </summary>
public sealed class RateUsPopup : Popup
{
    public const int StarCount = 5;
    public const float FiveStarDelay = 0.5f;

    internal Element? starContainer;
    internal Image? starIcon;
    internal OutboundLinks? links;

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
            Fill(starContainer.GetChild(i));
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
