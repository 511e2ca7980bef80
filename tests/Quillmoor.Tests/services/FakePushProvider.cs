using Platform.Sdk.Push;

namespace Quillmoor.Tests.Services;

/// <summary>A messaging SDK that delivers what a test tells it to, from another thread.</summary>
internal sealed class FakePushProvider : IPushProvider
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public void DeliverToken(string token) => OtherThread.Run(() => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token)));

    public void DeliverMessage(string from) =>
        OtherThread.Run(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(new PushMessage(from, new Dictionary<string, string>()))));
}
