using System.Numerics;
using Platform.UI;

namespace Platform.Sdk.Social;

/// <summary>
/// The in-window sign-in form of the social network: a player name and a password, "Sign in",
/// "Create account" and "Cancel", on a card in the look it is given. It stays the canvas's last
/// child while open, like the consent form and the ads, so nothing covers it. A refused try
/// keeps the name and empties the password. Tab and the arrows move the keyboard's ring over
/// the fields and the buttons, Enter in a field signs in, and Escape cancels.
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

    /// <summary>The card's size, in canvas units.</summary>
    public static readonly Vector2 CardSize = new(920f, 1120f);

    private const int NameFieldLength = 40;
    private const int PasswordFieldLength = SignInWords.MaxPasswordLength;
    private const float Room = 800f;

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
    public static SignInPanel Show(Element canvasRoot, Action<string, string, bool> submit, Action cancelled, ISignInLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(canvasRoot);
        look ??= new PlainSignInLook();
        var panel = new Element(PanelName).Stretch();
        var group = panel.AddComponent<TextFieldGroup>();
        var form = panel.AddComponent(new SignInPanel { submit = submit, cancelled = cancelled });
        var card = look.Card(panel, CardSize);

        // from the card's top down: the title, what signing in is for, the two fields, the message, the buttons
        var top = CardSize.Y / 2f;
        look.Text(card, "SignInTitle", "Sign in", SignInTextKind.Title, new Vector2(Room, 120f), new Vector2(0f, top - 100f));
        look.Text(card, "SignInExplain", "Sign in to show your name and picture on the leaderboard.", SignInTextKind.Explanation, new Vector2(Room, 120f), new Vector2(0f, top - 230f));
        look.Text(card, "SignInNameCaption", "Player name", SignInTextKind.Caption, new Vector2(Room, 56f), new Vector2(0f, top - 340f));
        form.name = look.Field(card, NameField, new Vector2(Room, 120f), new Vector2(0f, top - 430f), "3 to 25 characters");
        form.name.MaxLength = NameFieldLength;
        look.Text(card, "SignInPasswordCaption", "Password", SignInTextKind.Caption, new Vector2(Room, 56f), new Vector2(0f, top - 530f));
        form.password = look.Field(card, PasswordField, new Vector2(Room, 120f), new Vector2(0f, top - 620f), string.Empty);
        form.password.MaxLength = PasswordFieldLength;
        form.password.Masked = true;
        form.message = look.Text(card, MessageLabel, string.Empty, SignInTextKind.Message, new Vector2(Room, 110f), new Vector2(0f, top - 735f));
        form.AddButton(look.Button(card, SignInButton, "Sign in", SignInButtonKind.Main, new Vector2(640f, 140f), new Vector2(0f, top - 860f)), () => form.Send(create: false));
        form.AddButton(look.Button(card, CreateButton, "Create account", SignInButtonKind.Other, new Vector2(450f, 130f), new Vector2(-165f, top - 1020f)), () => form.Send(create: true));
        var cancel = form.AddButton(look.Button(card, CancelButton, "Cancel", SignInButtonKind.Cancel, new Vector2(300f, 130f), new Vector2(240f, top - 1020f)), form.Cancel);
        group.OnSubmit.AddListener(() => form.Send(create: false));

        var keys = panel.AddComponent(new FocusGroup { Main = form.name, RingColor = look.FocusRing });
        keys.AddCancel(cancel);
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

    private Button AddButton(Button button, Action onClick)
    {
        button.OnClick.AddListener(onClick);
        buttons.Add(button);
        return button;
    }
}
