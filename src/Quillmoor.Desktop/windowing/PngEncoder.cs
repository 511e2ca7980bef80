/*
 * Turns a block of RGBA bytes into a complete PNG file in memory. Encode checks the size, writes
 * the signature and then the header, pixel and end chunks in the order the format demands.
 * Compress prepares the pixel data, and WriteChunk frames each chunk with its length and checksum.
 * The only shared state is the checksum table, filled once when the class is initialised and only
 * read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillmoor.Desktop.Windowing;

/// <summary>
/// Writes RGBA pixels (rows from the top) as a PNG, quickly: rows are stored unfiltered at the
/// fastest compression, since a screenshot is read far less often than it is written.
/// </summary>
internal static class PngEncoder
{
    private const byte NoFilter = 0;
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // Four bytes per pixel with no padding between rows: a 2 by 3 picture needs exactly 24.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the picture's size", nameof(rgba));
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        // Eight bits per channel, and colour type 6, which is RGBA. The last three bytes stay
        // zero: standard compression, standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, Compress(width, height, rgba));
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var stride = width * 4;
        using var packed = new MemoryStream();
        // The stream must be closed before packed is read, since closing it writes the last
        // compressed block and the zlib checksum.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // PNG expects a filter byte before every row, so a row 2 pixels wide goes in as 1
                // + 8 = 9 bytes.
                zlib.WriteByte(NoFilter);
                zlib.Write(rgba.Slice(y * stride, stride));
            }
        }

        return packed.ToArray();
    }
    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(type);
        png.Write(data);
        // The checksum covers type and data but not the length. Crc returns the running value, so
        // the two calls chain as if over one span, and the final inversion happens once, after
        // both.
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        png.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One step per bit, lowest first, with the CRC-32 polynomial in its reflected
                // form. For n = 128, seven shifts bring c to 1 and the eighth gives 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
