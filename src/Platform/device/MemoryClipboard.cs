namespace Platform.Device;

/// <summary>A clipboard of its own, for tests and hosts without a system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The last text put there, or null.</summary>
    public string? Text { get; private set; }

    public void SetText(string text) => Text = text;
}
