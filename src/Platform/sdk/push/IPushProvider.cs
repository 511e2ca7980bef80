namespace Platform.Sdk.Push;

/// <summary>The push-messaging SDK; its events may be raised on the provider's own thread.</summary>
public interface IPushProvider
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}
