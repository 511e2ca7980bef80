namespace Quillmoor.Contracts;

/// <summary>A refresh token to exchange for a new session. The token never shows in its text form.</summary>
public sealed record RefreshBody(string? RefreshToken)
{
    private bool PrintMembers(System.Text.StringBuilder builder) => false;
}
