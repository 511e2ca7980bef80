using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Platform.Storage;

namespace Platform.Device;

/// <summary>Facts about the machine: a stable id, the platform's name, whether a network is up.</summary>
public sealed class DeviceInfo
{
    private const string IdFile = "device-id";

    public DeviceInfo(string deviceId, string platformName)
    {
        DeviceId = deviceId;
        PlatformName = platformName;
    }

    public string DeviceId { get; }
    public string PlatformName { get; }

    /// <summary>Overrides the reachability check (the headless host and the --offline option use it).</summary>
    public bool? ReachabilityOverride { get; set; }

    /// <summary>True when some interface other than loopback is up with an address that can reach beyond the link.</summary>
    public bool IsNetworkReachable => ReachabilityOverride ?? CheckInterfaces();

    /// <summary>Reads the device id kept in the data folder, making one on first use.</summary>
    public static DeviceInfo Load(FileStore files)
    {
        string id;
        try
        {
            id = files.Exists(IdFile) ? files.ReadText(IdFile).Trim() : string.Empty;
            if (id.Length == 0)
            {
                id = Guid.NewGuid().ToString("N");
                files.WriteText(IdFile, id);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id could not be kept in the data folder ({e.Message}); using one for this run only");
            id = Guid.NewGuid().ToString("N");
        }

        return new DeviceInfo(id, CurrentPlatformName());
    }

    public static string CurrentPlatformName() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    private static bool CheckInterfaces()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                {
                    continue;
                }

                foreach (var address in ni.GetIPProperties().UnicastAddresses)
                {
                    if (IsRoutable(address.Address))
                    {
                        return true;
                    }
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return false;
    }

    // link-local addresses (169.254.x.x, fe80::) appear on cables with no network behind them
    private static bool IsRoutable(IPAddress a) =>
        !IPAddress.IsLoopback(a) && !a.IsIPv6LinkLocal && !(a.AddressFamily == AddressFamily.InterNetwork && a.GetAddressBytes() is [169, 254, _, _]);
}
