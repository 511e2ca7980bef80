namespace Platform.Sdk.Push;

/// <summary>A push provider that can be told a message was shown to the player, so it is not delivered again.</summary>
public interface IPushReceipts
{
    void MarkShown(string messageId);
}
