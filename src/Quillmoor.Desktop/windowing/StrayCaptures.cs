namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Raylib answers F12 with a picture of its own, screenshotNNN.png numbered from 000 in every
/// run, in the folder that was current when the window opened, where it would write over the
/// player's files. The window opens with this private temporary folder current instead, and
/// what Raylib leaves there is thrown away; the game keeps its own pictures (<see cref="PictureFolder"/>).
/// </summary>
internal sealed class StrayCaptures : IDisposable
{
    public StrayCaptures()
    {
        Folder = Path.Combine(Path.GetTempPath(), $"quillmoor-raylib-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>Runs <paramref name="open"/> with this folder current, then goes back to the folder that was.</summary>
    public T WhileCurrent<T>(Func<T> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        string was;
        try
        {
            was = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a current folder that is gone cannot be gone back to: open the window where it is
            return open();
        }

        try
        {
            return open();
        }
        finally
        {
            Directory.SetCurrentDirectory(was);
        }
    }

    /// <summary>Throws away what Raylib has saved.</summary>
    public void Clear()
    {
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            TryDelete(() => File.Delete(file));
        }
    }

    public void Dispose()
    {
        // the folder is empty unless Raylib saved a picture since the last F12: removing an empty
        // folder costs the closing game far less than walking one
        try
        {
            Directory.Delete(Folder);
        }
        catch (IOException)
        {
            TryDelete(() => Directory.Delete(Folder, recursive: true));
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void TryDelete(Action delete)
    {
        try
        {
            delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
