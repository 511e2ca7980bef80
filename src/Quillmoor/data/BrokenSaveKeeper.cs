using System.Globalization;
using Newtonsoft.Json.Linq;
using Platform.Storage;

/// <summary>
/// Keeps a save file that could not be taken whole beside the new one, as
/// "save.broken-yyyyMMdd-HHmmss.json" (UTC), so that no progress is lost silently.
/// </summary>
internal static class BrokenSaveKeeper
{
    // a kept copy must not hold a secret in the clear: these members are left out of it
    private static readonly string[] SecretMembers = ["PFPassword", "password"];

    /// <summary>The name of the kept copy, or null with the reason when nothing could be kept.</summary>
    internal static string? Keep(FileStore files, string fileName, JObject? original, DateTimeOffset now, out string? error)
    {
        error = null;
        try
        {
            var name = FreeName(files, fileName, now.UtcDateTime);
            if (original is not null && Secrets(original).Any())
            {
                var copy = (JObject)original.DeepClone();
                foreach (var secret in Secrets(copy).ToList())
                {
                    secret.Remove();
                }

                files.WriteText(name, ProfileJson.Write(copy));
                return name;
            }

            CopyOrMove(files, fileName, name);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    private static IEnumerable<JProperty> Secrets(JObject tree) =>
        tree.Descendants().OfType<JProperty>().Where(p => SecretMembers.Contains(p.Name));

    private static void CopyOrMove(FileStore files, string from, string to)
    {
        byte[] content;
        try
        {
            content = files.ReadBytes(from);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file we may not read, or one that is no plain file (a pipe, a link to a device,
            // something huge), is renamed aside as it is: copying it could wait or fill the disk
            File.Move(files.PathOf(from), files.PathOf(to));
            return;
        }

        files.WriteBytes(to, content);
    }

    private static string FreeName(FileStore files, string fileName, DateTime utc)
    {
        var stem = Path.GetFileNameWithoutExtension(fileName) + ".broken-" + utc.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var extension = Path.GetExtension(fileName);
        var name = stem + extension;
        for (var n = 2; files.Exists(name); n++)
        {
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + extension;
        }

        return name;
    }
}
