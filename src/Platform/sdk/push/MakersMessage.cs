namespace Platform.Sdk.Push;

/// <summary>The keys of a makers' message in a push message's data.</summary>
public static class MakersMessage
{
    /// <summary>Who the makers' messages are from, as a push message names its sender.</summary>
    public const string Sender = "makers";

    public const string Id = "id";
    public const string Title = "title";
    public const string Text = "text";

    /// <summary>Present only when the message has a link.</summary>
    public const string Link = "link";
}
