namespace Platform.Sdk.RemoteConfig;

/// <summary>
/// Reads a configuration from a web address. Its client is made by the first such read, so a
/// run that reads a file, or nothing, sets up no HTTP machinery at all.
/// </summary>
internal static class WebConfigReader
{
    private static readonly HttpClient Http = new()
    {
        Timeout = TimeSpan.FromSeconds(10),
        MaxResponseContentBufferSize = LocalRemoteConfigProvider.MaxBytes,
    };

    /// <summary>The text at <paramref name="uri"/>; a refused or failed request is an <see cref="IOException"/> with the client's reason.</summary>
    public static async Task<string> ReadAsync(Uri uri)
    {
        try
        {
            return await Http.GetStringAsync(uri).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new IOException(e.Message, e);
        }
    }
}
