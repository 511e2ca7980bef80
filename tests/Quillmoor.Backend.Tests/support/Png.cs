/*
 * Walks a PNG chunk by chunk so that tests can check an encoder's output without an image library.
 * Size and Pixels both read through Chunks, which is lazy: Size stops after the first chunk, while
 * Pixels goes through the whole file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillmoor.Backend.Tests;

/// <summary>Reads back what the encoder wrote, checking the signature and every chunk's CRC on the way.</summary>
internal static class Png
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static (int Width, int Height) Size(byte[] png)
    {
        var header = Chunks(png).First();
        Assert.Equal("IHDR", header.Type);
        // Bit depth 8 and colour type 2 (RGB), then the standard compression and filter methods
        // and no interlacing.
        Assert.Equal([8, 2, 0, 0, 0], header.Data[8..]);
        return (BinaryPrimitives.ReadInt32BigEndian(header.Data), BinaryPrimitives.ReadInt32BigEndian(header.Data.AsSpan(4)));
    }

    /// <summary>The decompressed rows, each with its filter byte.</summary>
    public static byte[] Pixels(byte[] png)
    {
        var chunks = Chunks(png).ToList();
        Assert.Equal("IEND", chunks[^1].Type);
        // The IDAT chunks together hold one zlib stream, so they are joined in file order before
        // decompressing.
        using var compressed = new MemoryStream(chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data).ToArray());
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        zlib.CopyTo(rows);
        return rows.ToArray();
    }

    private static IEnumerable<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        Assert.Equal(Signature, png[..8]);
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The CRC covers the type and the data but not the length field.
            var typeAndData = png[(at + 4)..(at + 8 + length)];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(System.IO.Hashing.Crc32.HashToUInt32(typeAndData), crc);
            yield return (Encoding.ASCII.GetString(typeAndData, 0, 4), typeAndData[4..]);
            // Length, type and CRC take 4 bytes each. An IHDR of 13 data bytes at offset 8 puts
            // the next chunk at 8 + 12 + 13 = 33.
            at += 12 + length;
        }
    }
}
