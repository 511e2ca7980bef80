using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using IPNetwork = System.Net.IPNetwork;

namespace Quillmoor.Server.Http;

/// <summary>
/// The reverse proxies whose X-Forwarded-For the server believes: addresses or networks
/// (10.0.0.0/8) separated by ';' or ','. From anyone else the header is ignored, so that no
/// client can choose the address its limits are counted by; with none set, none is believed.
/// </summary>
internal sealed class TrustedProxies
{
    private readonly IReadOnlyList<IPNetwork> networks;

    private TrustedProxies(IReadOnlyList<IPNetwork> networks)
    {
        this.networks = networks;
    }

    public bool Any => networks.Count > 0;

    /// <summary>The proxies of <paramref name="text"/>, or null with the first entry that is neither an address nor a network.</summary>
    public static TrustedProxies? Parse(string? text, out string? wrong)
    {
        wrong = null;
        var list = new List<IPNetwork>();
        foreach (var entry in (text ?? string.Empty).Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPAddress.TryParse(entry, out var address) && !entry.Contains('/', StringComparison.Ordinal))
            {
                address = Plain(address);
                list.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            }
            else if (IPNetwork.TryParse(entry, out var network))
            {
                list.Add(network);
            }
            else
            {
                wrong = entry;
                return null;
            }
        }

        return new TrustedProxies(list);
    }

    public bool Contains(IPAddress address)
    {
        var plain = Plain(address);
        foreach (var network in networks)
        {
            if (network.Contains(plain))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Believes X-Forwarded-For and X-Forwarded-Proto from these proxies only, through a chain of them.</summary>
    public void Apply(ForwardedHeadersOptions options)
    {
        options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        options.ForwardLimit = null;
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var network in networks)
        {
            options.KnownIPNetworks.Add(network);
        }
    }

    private static IPAddress Plain(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
