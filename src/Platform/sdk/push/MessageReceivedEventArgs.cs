/*
 * Carries one push message to the MessageReceived listeners, who share the same instance.
 */
namespace Platform.Sdk.Push;

public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(PushMessage message)
    {
        Message = message;
    }

    public PushMessage Message { get; }
}
