namespace Platform.Device;

/// <summary>Opens web and mail addresses with the system's handler.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; false (logged) when it is not a web or mail address or no handler runs.</summary>
    bool Open(string url);
}
