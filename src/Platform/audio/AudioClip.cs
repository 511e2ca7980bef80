using System.Text;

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

    /// <summary>Reads a WAV file's length from its header; a broken file gives an <see cref="InvalidDataException"/> that names it.</summary>
    public static AudioClip FromWav(string name, string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || ChunkId(reader) != "RIFF")
        {
            throw new InvalidDataException($"'{path}' is not a WAV file");
        }

        reader.ReadUInt32();
        if (ChunkId(reader) != "WAVE")
        {
            throw new InvalidDataException($"'{path}' is not a WAV file");
        }

        long byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = ChunkId(reader);
            long size = reader.ReadUInt32();
            var body = stream.Position;
            var left = stream.Length - body;
            if (id == "fmt ")
            {
                if (size < 16 || size > left)
                {
                    throw new InvalidDataException($"'{path}' has a broken format chunk");
                }

                reader.ReadInt16();
                reader.ReadInt16();
                reader.ReadInt32();
                byteRate = reader.ReadUInt32();
            }
            else if (id == "data")
            {
                if (byteRate <= 0)
                {
                    throw new InvalidDataException($"'{path}' has no format chunk before its data");
                }

                // a writer that streamed the file may leave the size unset; the file's end bounds it
                return new AudioClip(name, (float)((double)Math.Min(size, left) / byteRate), path);
            }

            stream.Position = body + Math.Min(size + (size & 1), left);
        }

        throw new InvalidDataException($"'{path}' has no data chunk");
    }

    private static string ChunkId(BinaryReader reader) => Encoding.ASCII.GetString(reader.ReadBytes(4));
}
