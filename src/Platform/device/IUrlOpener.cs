namespace Platform.Device;

/// <summary>Opens web and mail addresses with the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Hands the address to the system; <paramref name="done"/> is told once, possibly on
    /// another thread, whether a program took it: false (logged) when the address is not a web
    /// or mail address, or no program could be started or said it could not open it.
    /// </summary>
    void Open(string url, Action<bool> done);
}
