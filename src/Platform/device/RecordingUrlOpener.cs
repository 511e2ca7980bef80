namespace Platform.Device;

/// <summary>Records the addresses it is asked to open, for tests and the headless host.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!SystemUrlOpener.IsOpenable(url))
        {
            return false;
        }

        opened.Add(url);
        return true;
    }
}
