/*
 * Splits a graph path into a user id and an optional picture size, from which
 * ConnectedSocialProvider.Api chooses between a user lookup and a picture download.
 */
using System.Globalization;

namespace Platform.Sdk.Social;

/// <summary>A graph request's path read back: the user's id, and the size when a picture is asked for.</summary>
internal sealed record GraphPath(string Id, (int Width, int Height)? Picture)
{
    private const int DefaultSide = 100;

    /// <summary>"/{id}" or "/{id}/picture?type=square&amp;height=H&amp;width=W"; anything else is null.</summary>
    public static GraphPath? Parse(string path)
    {
        var query = path.IndexOf('?', StringComparison.Ordinal);
        var route = (query < 0 ? path : path[..query]).Trim('/').Split('/');
        if (route.Length is 0 or > 2 || route[0].Length == 0 || (route.Length == 2 && route[1] != "picture"))
        {
            return null;
        }

        // Unescaped only after the split, so "a%2Fb" stays one segment and becomes the id "a/b".
        var id = Uri.UnescapeDataString(route[0]);
        if (route.Length == 1)
        {
            return new GraphPath(id, null);
        }

        var width = DefaultSide;
        var height = DefaultSide;
        foreach (var pair in query < 0 ? [] : path[(query + 1)..].Split('&'))
        {
            var parts = pair.Split('=', 2);
            // NumberStyles.None refuses signs and spaces, and a refused or zero value leaves the
            // side as it was: "width=64&height=-5" gives 64 by 100. Of repeated keys, the last
            // valid one wins.
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                if (parts[0] == "width")
                {
                    width = n;
                }
                else if (parts[0] == "height")
                {
                    height = n;
                }
            }
        }

        return new GraphPath(id, (width, height));
    }
}
