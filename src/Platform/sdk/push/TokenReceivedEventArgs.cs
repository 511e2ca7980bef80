namespace Platform.Sdk.Push;

/// <summary>A registration token for push messages. The token is a secret: never log it.</summary>
public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token)
    {
        Token = token;
    }

    public string Token { get; }
}
