using System.Globalization;
using System.Text.RegularExpressions;
using HdrHistogram;

namespace ServerLoad.Server;

/// <summary>
/// The time each request spent inside the server, read from the server's own request log
/// ("POST /v1/players/me/statistics 200 0.4 ms"), by route, over the whole run of one store.
/// Beside the generator's figures it tells time in the handler from time spent waiting for it.
/// </summary>
internal static partial class RequestLogFigures
{
    public static IReadOnlyList<(string Route, long Count, double P50, double P99, double Max)> Read(string logFile)
    {
        var routes = new SortedDictionary<string, LongHistogram>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(logFile))
        {
            if (RequestLine().Match(line) is not { Success: true } match)
            {
                continue;
            }

            var route = $"{match.Groups[1].Value} {match.Groups[2].Value}";
            if (!routes.TryGetValue(route, out var histogram))
            {
                histogram = new LongHistogram(60_000_000, 3);
                routes[route] = histogram;
            }

            var micros = (long)(double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture) * 1000);
            histogram.RecordValue(Math.Clamp(micros, 0, histogram.HighestTrackableValue));
        }

        return [.. routes.Select(r => (r.Key, r.Value.TotalCount, r.Value.GetValueAtPercentile(50) / 1000.0, r.Value.GetValueAtPercentile(99) / 1000.0, r.Value.GetMaxValue() / 1000.0))];
    }

    [GeneratedRegex(@" (GET|POST|PUT) (/\S*) 2\d\d ([\d.]+) ms$")]
    private static partial Regex RequestLine();
}
