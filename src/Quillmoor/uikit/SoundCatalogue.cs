/*
 * Builds the list of playable sounds, each with its clip already loaded. Load walks the entries in
 * file order and passes each to Read, which checks the fields, resolves the file and reads the
 * WAV, giving null if a step fails. Load then drops repeated ids, so the list holds one sound per
 * id.
 */
using System.Text.Json;
using Platform.Audio;
using Platform.Device;

namespace Fernhollow;

/// <summary>
/// Reads the sound catalogue, "sounds.json" in the content folder: a "sounds" list of entries
/// with "id", "file" (a WAV file inside the content folder), "type" ("SoundEffect" or "Music"),
/// and optionally "volume" (0 to 1, default 1) and "playAndLoopOnStart" (default false).
/// A broken entry is logged and left out; the rest of the catalogue still loads.
/// </summary>
public static class SoundCatalogue
{
    public const string FileName = "sounds.json";
    private const string Tag = "[SoundManager] ";

    public static List<SoundInfo> Load() => Load(ContentFolder.Root);

    public static List<SoundInfo> Load(string contentFolder)
    {
        var catalogue = new List<SoundInfo>();
        if (ContentJson.ReadObject(contentFolder, FileName, Tag) is not { } root)
        {
            return catalogue;
        }

        foreach (var (index, entry) in ContentJson.Entries(root, "sounds", FileName, Tag))
        {
            var info = entry is { } o ? Read(contentFolder, o, index) : null;
            if (info is null)
            {
                continue;
            }

            // The check comes after Read, so a broken entry does not reserve its id: a later valid
            // one with the same id is kept. A repeat has its clip read before it is dropped.
            if (catalogue.Exists(s => s.id == info.id))
            {
                Log.Error($"{Tag}Sound {index} in '{FileName}' repeats the id \"{info.id}\"; the first one is kept");
                continue;
            }

            catalogue.Add(info);
        }

        return catalogue;
    }

    private static SoundInfo? Read(string contentFolder, JsonElement entry, int index)
    {
        var id = ContentJson.String(entry, "id");
        var file = ContentJson.String(entry, "file");
        // Null as the default leaves the type without a fallback, unlike the volume and the loop
        // flag.
        var type = ContentJson.Enum<SoundType>(entry, "type", null);
        var volume = ContentJson.Number(entry, "volume", 1f);
        var loopOnStart = ContentJson.Bool(entry, "playAndLoopOnStart", false);
        // The arms are tried in order and the first match is the one reported: an entry with no id
        // and a volume of 2 logs only the missing id. Volumes 0 and 1 both pass. Reaching the last
        // arm proves all five values are present, which the ! and .Value uses below rely on.
        string? problem = (id, file, type, volume, loopOnStart) switch
        {
            ({ Length: 0 } or null, _, _, _, _) => "has no \"id\"",
            (_, { Length: 0 } or null, _, _, _) => "has no \"file\"",
            (_, _, null, _, _) => "needs a \"type\" of \"SoundEffect\" or \"Music\"",
            (_, _, _, null or < 0f or > 1f, _) => "needs a \"volume\" from 0 to 1",
            (_, _, _, _, null) => "needs \"playAndLoopOnStart\" to be true or false",
            _ => null,
        };
        if (problem is not null)
        {
            Log.Error($"{Tag}Sound {index} in '{FileName}' {problem}; it is left out");
            return null;
        }

        if (!ContentFolder.TryResolve(contentFolder, file!, Tag, out var path))
        {
            return null;
        }

        AudioClip clip;
        // Only the exception types listed in the catch cost a single sound; another type would
        // leave Load and end the whole read.
        try
        {
            clip = AudioClip.FromWav(id!, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Error($"{Tag}The clip of \"{id}\" could not be read: {e.Message}; it is left out");
            return null;
        }

        // A file can be read without error and still hold no sound, so the length is checked
        // separately.
        if (clip.Length <= 0f)
        {
            Log.Error($"{Tag}The clip of \"{id}\" in '{file}' is empty; it is left out");
            return null;
        }

        return new SoundInfo
        {
            id = id!,
            audioClip = clip,
            type = type!.Value,
            clipVolume = volume!.Value,
            playAndLoopOnStart = loopOnStart!.Value,
        };
    }
}
