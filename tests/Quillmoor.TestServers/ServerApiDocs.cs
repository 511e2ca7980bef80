/*
 * Reads the errors table out of docs/server-api.md, so that tests can compare its codes with the
 * program's. The path is worked out once, when the type is first used, by climbing from the test
 * binaries' folder to the one holding Quillmoor.sln. ErrorCodes reads the file again on each call.
 */
using System.Text.RegularExpressions;

namespace Quillmoor.TestServers;

/// <summary>What docs/server-api.md says, read by the tests that hold client and server to it.</summary>
public static partial class ServerApiDocs
{
    public static string Path { get; } = Find();

    /// <summary>The error codes of the errors table, by name: "| 409 | 1009 `UsernameNotAvailable`, ... |".</summary>
    public static IReadOnlyDictionary<string, int> ErrorCodes()
    {
        var text = File.ReadAllText(Path);
        // A missing header gives index -1, so the slice throws instead of yielding an empty table.
        var table = text[text.IndexOf("| status | codes | when |", StringComparison.Ordinal)..];
        // The table ends at the first blank line, which must be two bare line feeds.
        table = table[..table.IndexOf("\n\n", StringComparison.Ordinal)];
        var codes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Match code in Code().Matches(table))
        {
            // The status column never matches, as no backquoted name follows it. A name listed
            // twice keeps its last number.
            codes[code.Groups[2].Value] = int.Parse(code.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }

        return codes;
    }

    private static string Find()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(System.IO.Path.Combine(folder.FullName, "Quillmoor.sln")))
        {
            folder = folder.Parent;
        }

        return System.IO.Path.Combine(
            folder?.FullName ?? throw new InvalidOperationException("the repository's root (with Quillmoor.sln) was not found above " + AppContext.BaseDirectory),
            "docs",
            "server-api.md");
    }

    [GeneratedRegex(@"(\d+) `(\w+)`")]
    private static partial Regex Code();
}
