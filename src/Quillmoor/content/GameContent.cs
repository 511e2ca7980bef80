using Platform.Device;
using Platform.Storage;

namespace Quillmoor;

/// <summary>
/// The authored content files that ship in the "content" folder beside the program. Each
/// load reads its file afresh; a missing or broken file is reported in the log and gives
/// an empty or default result instead of stopping the game.
/// </summary>
public sealed class GameContent
{
    public const string FolderName = "content";
    public const string BlocksRangeFileName = "blocks_range.json";
    public const string BlockStylesFileName = "block_styles.json";
    public const string GameSettingsFileName = "game_settings.json";

    public GameContent(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        Folder = folder;
    }

    /// <summary>The content that came with the program, found from where the program runs rather than the working folder.</summary>
    public static GameContent Shipped { get; } = new(Path.Combine(AppContext.BaseDirectory, FolderName));

    public string Folder { get; }

    /// <summary>
    /// The text of the blocks range file for the game flow to parse, or null (logged) when
    /// the file is missing or is not a blocks range file.
    /// </summary>
    public string? LoadBlocksRangeText()
    {
        var text = ReadText(BlocksRangeFileName);
        return text is not null && BlocksRangeReader.ReadRows(text, PlatformRulesLog.Instance) is not null ? text : null;
    }

    /// <summary>The block style entries in file order; empty (logged) when the file is missing or broken.</summary>
    public IReadOnlyList<BlockStyleEntry> LoadBlockStyles()
    {
        var text = ReadText(BlockStylesFileName);
        return text is null ? [] : BlockStylesReader.Read(text);
    }

    /// <summary>The settings, with defaults (logged) for whatever is missing or wrong.</summary>
    public GameSettings LoadGameSettings()
    {
        var text = ReadText(GameSettingsFileName);
        if (text is null)
        {
            Log.Error(ContentJson.Tag + GameSettingsFileName + ": every setting uses its default");
            return GameSettings.Defaults;
        }

        return GameSettingsReader.Read(text);
    }

    private string? ReadText(string fileName)
    {
        var path = Path.Combine(Folder, fileName);
        try
        {
            return BoundedFile.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error(ContentJson.Tag + "content file is missing: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(ContentJson.Tag + "content file cannot be read: " + path + ": " + e.Message);
        }

        return null;
    }
}
