namespace Platform.Sdk.Social;

/// <summary>The kinds of button on the sign-in form.</summary>
public enum SignInButtonKind
{
    /// <summary>Sends the form: signing in.</summary>
    Main,

    /// <summary>The other way to send it: a new account.</summary>
    Other,

    /// <summary>Leaves the form.</summary>
    Cancel,
}
