namespace Platform.Sdk.Social;

/// <summary>The kinds of text on the sign-in form.</summary>
public enum SignInTextKind
{
    Title,
    Explanation,
    Caption,
    Message,
}
