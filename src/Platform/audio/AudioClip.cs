namespace Platform.Audio;

/// <summary>A sound: its name, its length in seconds and, where it came from a file, that file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? path = null)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Path = path;
    }

    public string Name { get; }
    public float Length { get; }
    public string? Path { get; }

    /// <summary>Reads a PCM WAV file's length from its header; a broken file gives a clear error.</summary>
    public static AudioClip FromWav(string name, string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || new string(reader.ReadChars(4)) != "RIFF")
        {
            throw new InvalidDataException($"'{path}' is not a WAV file");
        }

        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE")
        {
            throw new InvalidDataException($"'{path}' is not a WAV file");
        }

        int byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                reader.ReadInt16();
                reader.ReadInt16();
                reader.ReadInt32();
                byteRate = reader.ReadInt32();
                stream.Position += size - 12;
            }
            else if (id == "data")
            {
                if (byteRate <= 0)
                {
                    throw new InvalidDataException($"'{path}' has no format chunk before its data");
                }

                return new AudioClip(name, (float)size / byteRate, path);
            }
            else
            {
                stream.Position += size + (size & 1);
            }
        }

        throw new InvalidDataException($"'{path}' has no data chunk");
    }
}
