namespace Platform.Device;

/// <summary>
/// Records the addresses it is asked to open, for tests and the headless host, and answers at
/// once; with <see cref="NoProgram"/> set it behaves like a desktop without a browser or mail program.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = [];

    public IReadOnlyList<string> Opened => opened;

    /// <summary>No program takes any address: every opening fails.</summary>
    public bool NoProgram { get; set; }

    public void Open(string url, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (NoProgram || !SystemUrlOpener.IsOpenable(url))
        {
            done(false);
            return;
        }

        opened.Add(url);
        done(true);
    }
}
