using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Consent;

/// <summary>
/// The in-window consent form: a plain-words question with two answers. It stays the
/// canvas's last child while open, but for the notice layers, so nothing else covers it.
/// </summary>
internal sealed class ConsentPanel : Component
{
    public const string PanelName = "ConsentForm";
    public const string PersonalizedButton = "ConsentPersonalized";
    public const string NonPersonalizedButton = "ConsentNonPersonalized";

    private const string Question =
        "This game is free because it shows ads. Our ad partner can choose ads that suit you, " +
        "using information about how you use this device, or show ads that are not based on you. " +
        "You can play either way, and the game works the same.";

    /// <summary>
    /// Holds the callback while the question is open; null means an answer has already been given.
    /// </summary>
    private Action<ConsentStatus>? answered;

    /// <summary>Shows the form over the canvas; <paramref name="masthead"/> draws the game's title in a box at its head.</summary>
    public static void Show(Element canvasRoot, Action<ConsentStatus> answered, Action<Element>? masthead = null)
    {
        var panel = new Element(PanelName).Stretch();
        // opaque: the start-up screen's texts must not show through the question
        panel.AddComponent(new Image { Color = Color.FromHex("#14213DFF") });
        var form = panel.AddComponent(new ConsentPanel { answered = answered });

        // with the game's title at the head, the question moves down to make room for it
        var headed = masthead is not null;
        if (masthead is not null)
        {
            var head = panel.AddChild("ConsentMasthead");
            head.Anchor = new Vector2(0.5f, 0.85f);
            head.SizeDelta = new Vector2(1000f, 400f);
            masthead(head);
        }

        var title = panel.AddChild("ConsentTitle");
        title.Anchor = new Vector2(0.5f, headed ? 0.69f : 0.76f);
        title.SizeDelta = new Vector2(940f, 140f);
        title.AddComponent(new Label { Text = "Your privacy", FontSize = headed ? 64f : 80f, Bold = true, Color = Color.White });

        var body = panel.AddChild("ConsentQuestion");
        body.Anchor = new Vector2(0.5f, headed ? 0.53f : 0.56f);
        body.SizeDelta = new Vector2(900f, headed ? 440f : 520f);
        body.AddComponent(new Label { Text = Question, FontSize = 46f, Color = Color.FromHex("#E5E9F0") });

        form.AddAnswer(panel, PersonalizedButton, "Show ads that suit me", 0.32f, ConsentStatus.PERSONALIZED);
        var notPersonal = form.AddAnswer(panel, NonPersonalizedButton, "Show ads not based on me", 0.2f, ConsentStatus.NON_PERSONALIZED);

        // answered with the keyboard too; the ring starts on the answer that shares the least
        panel.AddComponent(new FocusGroup { Main = notPersonal });
        panel.SetParent(canvasRoot);
    }

    protected internal override void Update()
    {
        var parent = Element.Parent;
        if (parent is null || IsInPlace(parent))
        {
            return;
        }

        Element.SetAsLastSibling();
        foreach (var notices in parent.Children.Where(NoticeLayer.Marks).ToList())
        {
            notices.SetAsLastSibling();
        }
    }

    /// <summary>Whether the form is above everything else beside it, and below only the notice layers.</summary>
    private bool IsInPlace(Element parent)
    {
        var siblings = parent.Children;
        var own = Element.SiblingIndex;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (i != own && NoticeLayer.Marks(siblings[i]) != (i > own))
            {
                return false;
            }
        }

        return true;
    }

    private Button AddAnswer(Element panel, string name, string text, float height, ConsentStatus status)
    {
        var e = panel.AddChild(name);
        e.Anchor = new Vector2(0.5f, height);
        e.SizeDelta = new Vector2(820f, 150f);
        e.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 40f, Color = Color.FromHex("#FCA311") });
        var caption = e.AddChild("Text");
        caption.Stretch();
        caption.AddComponent(new Label { Text = text, FontSize = 50f, Bold = true, Color = Color.FromHex("#14213D"), WordWrap = false, ShrinkToFit = true });
        var button = e.AddComponent<Button>();
        // Each handler captures its own status, so both buttons can share Answer.
        button.OnClick.AddListener(() => Answer(status));
        return button;
    }

    private void Answer(ConsentStatus status)
    {
        // The callback is taken and cleared before anything else runs, so a second click, or one
        // on the other button, finds null and returns. The panel is destroyed before the callback
        // runs, so whatever the callback shows next does not compete with it.
        var done = answered;
        answered = null;
        if (done is null)
        {
            return;
        }

        Element.Destroy();
        done(status);
    }
}
