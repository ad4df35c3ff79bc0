/*
 * Builds a PNG in memory as a signature followed by three chunks: IHDR, IDAT and IEND. Encode
 * checks its input, compresses the rows into a second buffer, and passes each payload to Chunk,
 * which adds the length and checksum. The CRC table is filled once and then only read, so calls
 * share no changing state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pebble;

/// <summary>Encodes 8-bit RGB or RGBA pixels, top row first, as a PNG file (no filtering; zlib does the work).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="pixels">Width × height × <paramref name="channels"/> bytes, rows from the top.</param>
    /// <param name="channels">3 for RGB, 4 for RGBA.</param>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int channels, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "PNG pixels here are RGB or RGBA");
        if (width < 1 || height < 1 || pixels.Length != width * height * channels)
            throw new ArgumentException($"{pixels.Length} bytes do not make a {width}x{height} image of {channels} channels");

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;                               // bits per channel
        header[9] = (byte)(channels == 3 ? 2 : 6);   // colour type: truecolour, or truecolour with alpha
        // Deflate compression, the standard filter set and no interlacing, each coded as zero.
        header[10] = header[11] = header[12] = 0;
        Chunk(png, "IHDR"u8, header);

        using var raw = new MemoryStream();
        // Closing the zlib stream writes its last block and checksum, so this scope must end
        // before raw is read; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, level, leaveOpen: true))
        {
            var stride = width * channels;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);   // filter: none
                z.Write(pixels.Slice(y * stride, stride));
            }
        }
        // GetBuffer avoids a copy but returns spare capacity too, hence the cut to Length.
        Chunk(png, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        // The checksum covers type and data but not the length; IEND, with no data, is summed over
        // its type alone.
        var crc = 0xFFFFFFFFu;
        foreach (var b in type) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Bits are taken lowest first, matching the right shifts in Chunk; entry 1 becomes
            // 0x77073096 after eight steps.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
