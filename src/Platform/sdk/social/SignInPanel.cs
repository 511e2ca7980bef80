/*
 * Builds the sign-in form and carries one try at a time from the fields to the caller. Show
 * creates the elements and keeps the two callbacks; Send checks the input and calls submit, and
 * the owner answers with Busy, then Fail for another try or Close when the login is made. Cancel
 * closes the form itself and then tells the owner. The buttons' Interactable state doubles as the
 * mark of a running try, so Busy and Fail must stay paired.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Social;

/// <summary>
/// The in-window sign-in form of the social network: a player name and a password, "Sign in",
/// "Create account" and "Cancel". It stays the canvas's last child while open, like the consent
/// form and the ads, so nothing covers it. A refused try keeps the name and empties the password.
/// </summary>
public sealed class SignInPanel : Component
{
    public const string PanelName = "SignInForm";
    public const string NameField = "SignInName";
    public const string PasswordField = "SignInPassword";
    public const string SignInButton = "SignInSubmit";
    public const string CreateButton = "SignInCreate";
    public const string CancelButton = "SignInCancel";
    public const string MessageLabel = "SignInMessage";

    private const int NameFieldLength = 40;
    private const int PasswordFieldLength = SignInWords.MaxPasswordLength;

    private static readonly Color Ink = Color.FromHex("#14213D");
    private static readonly Color Accent = Color.FromHex("#FCA311");

    /// <summary>
    /// Filled by AddButton; SetButtons switches the whole list, and Send reads it to see whether a
    /// try is running.
    /// </summary>
    private readonly List<Button> buttons = [];
    /// <summary>
    /// Set once in Show and cleared by Close, after which Send does nothing.
    /// </summary>
    private Action<string, string, bool>? submit;
    private Action? cancelled;
    private TextField? name;
    private TextField? password;
    private Label? message;

    public string Message => message?.Text ?? string.Empty;

    /// <param name="submit">Gets the name, the password and whether a new account is asked for.</param>
    public static SignInPanel Show(Element canvasRoot, Action<string, string, bool> submit, Action cancelled)
    {
        var panel = new Element(PanelName).Stretch();
        panel.AddComponent(new Image { Color = Color.FromHex("#14213DF7") });
        var group = panel.AddComponent<TextFieldGroup>();
        var form = panel.AddComponent(new SignInPanel { submit = submit, cancelled = cancelled });

        Text(panel, "SignInTitle", "Sign in", 0.8f, 140f, 80f, bold: true, Color.White);
        Text(panel, "SignInExplain", "Sign in to show your name and picture on the leaderboard.", 0.73f, 120f, 42f, bold: false, Color.FromHex("#E5E9F0"));
        Text(panel, "SignInNameCaption", "Player name", 0.665f, 60f, 40f, bold: false, Color.FromHex("#E5E9F0"));
        form.name = Field(panel, NameField, 0.625f, NameFieldLength, masked: false, "3 to 25 characters");
        Text(panel, "SignInPasswordCaption", "Password", 0.565f, 60f, 40f, bold: false, Color.FromHex("#E5E9F0"));
        form.password = Field(panel, PasswordField, 0.525f, PasswordFieldLength, masked: true, string.Empty);
        form.message = Text(panel, MessageLabel, string.Empty, 0.455f, 110f, 40f, bold: true, Color.FromHex("#FFB4A2"));
        form.AddButton(panel, SignInButton, "Sign in", 0.37f, Accent, () => form.Send(create: false));
        form.AddButton(panel, CreateButton, "Create account", 0.28f, Color.FromHex("#E5E9F0"), () => form.Send(create: true));
        form.AddButton(panel, CancelButton, "Cancel", 0.19f, Color.FromHex("#8D99AE"), form.Cancel);
        // Submitting from the fields does not pass through a button, so only the check in Send
        // stops it while a try is running.
        group.OnSubmit.AddListener(() => form.Send(create: false));
        // The form joins the canvas only when its fields, buttons and handlers are all in place.
        panel.SetParent(canvasRoot);
        group.Focus(form.name);
        return form;
    }

    /// <summary>Shows that the try is on its way; the buttons wait for its answer.</summary>
    public void Busy()
    {
        SetMessage(SignInWords.Working);
        // Cancel is in the list too, so it is switched off with the others until Fail turns them
        // back on.
        SetButtons(false);
    }

    /// <summary>Says why the try was refused; the name stays, the password goes.</summary>
    public void Fail(string reason)
    {
        SetMessage(reason);
        SetButtons(true);
        if (password is not null)
        {
            // This also happens when Send refuses the input itself, before anything has gone to
            // the server.
            password.Text = string.Empty;
            password.Focus();
        }
    }

    /// <summary>
    /// Drops both callbacks before destroying the element, so closing after a login does not report
    /// a cancel. The owner has to clear its own reference to the panel, as
    /// ConnectedSocialProvider.SignedIn does.
    /// </summary>
    public void Close()
    {
        submit = null;
        cancelled = null;
        Element.Destroy();
    }

    /// <summary>
    /// Moves the panel back to the end when another child has been added after it: with five
    /// children the last index is 4, so a panel at index 3 is moved, and one at 4 is left alone.
    /// </summary>
    protected internal override void Update()
    {
        var parent = Element.Parent;
        if (parent is not null && Element.SiblingIndex != parent.ChildCount - 1)
        {
            Element.SetAsLastSibling();
        }
    }

    /// <summary>
    /// Both submit buttons and the field group end up here. It returns silently when the form is
    /// closed or a button is switched off, and input that fails a check is answered through Fail
    /// without calling submit.
    /// </summary>
    private void Send(bool create)
    {
        if (submit is null || name is null || password is null || !buttons.TrueForAll(b => b.Interactable))
        {
            return;
        }

        if (SignInWords.CheckName(name.Text) is { } problem)
        {
            Fail(problem);
            // Fail has just put the focus on the password, so it is moved to the field that needs
            // correcting.
            name.Focus();
            return;
        }

        if (SignInWords.CheckPassword(password.Text) is { } weak)
        {
            Fail(weak);
            return;
        }

        // Outer spaces are cut from the name only; the password goes out exactly as typed, since a
        // space may belong to it.
        submit(name.Text.Trim(), password.Text, create);
    }

    private void Cancel()
    {
        // Close clears the field, so the callback is copied first; it runs once the form is
        // closed, and the owner can then drop its reference.
        var done = cancelled;
        Close();
        done?.Invoke();
    }

    private void SetMessage(string text)
    {
        if (message is not null)
        {
            message.Text = text;
        }
    }

    private void SetButtons(bool on)
    {
        foreach (var b in buttons)
        {
            b.Interactable = on;
        }
    }

    /// <summary>
    /// The height is an anchor, a fraction of the panel's height with larger values further up: the
    /// title sits at 0.8 and Cancel at 0.19. RichText is off so that message text from Fail is
    /// shown literally, not read as markup.
    /// </summary>
    private static Label Text(Element panel, string name, string text, float height, float boxHeight, float size, bool bold, Color color)
    {
        var e = panel.AddChild(name);
        e.Anchor = new Vector2(0.5f, height);
        e.SizeDelta = new Vector2(900f, boxHeight);
        return e.AddComponent(new Label { Text = text, FontSize = size, Bold = bold, Color = color, RichText = false });
    }

    private static TextField Field(Element panel, string name, float height, int maxLength, bool masked, string placeholder)
    {
        var e = panel.AddChild(name);
        e.Anchor = new Vector2(0.5f, height);
        e.SizeDelta = new Vector2(820f, 120f);
        var field = TextField.AddTo(e, 52f, Ink, Color.White, placeholder);
        field.MaxLength = maxLength;
        field.Masked = masked;
        return field;
    }

    /// <summary>
    /// Adds the button to the list as well as the panel; one created any other way would stay
    /// active during a try.
    /// </summary>
    private void AddButton(Element panel, string name, string text, float height, Color color, Action onClick)
    {
        var e = panel.AddChild(name);
        e.Anchor = new Vector2(0.5f, height);
        e.SizeDelta = new Vector2(820f, 130f);
        e.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 40f, Color = color });
        var caption = e.AddChild("Text");
        caption.Stretch();
        caption.AddComponent(new Label { Text = text, FontSize = 50f, Bold = true, Color = Ink, WordWrap = false, ShrinkToFit = true });
        var button = e.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        buttons.Add(button);
    }
}
