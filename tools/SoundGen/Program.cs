namespace SoundGen;

/// <summary>Writes every sound of the game as a WAV file into the folder given on the command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SoundGen <output folder>   (the game's is src/Quillmoor/content/sounds)");
            return 2;
        }

        var folder = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(folder);
        foreach (var (file, sound) in SoundBook.All())
        {
            var path = Path.Combine(folder, file);
            WavFile.Write(path, sound);
            Console.WriteLine($"{file,-22} {sound.Seconds,6:0.000} s");
        }

        return 0;
    }
}
