/*
 * Walks a PNG's chunks from first to last, gathers the pixel chunks into one buffer, then inflates
 * that buffer and measures it against the header. Problem does the walk and calls Pixels only
 * after the end chunk, because Pixels needs the complete compressed stream and the header's
 * fields. Both return null for success and a reason otherwise, and the first failed check ends the
 * work. UIAssetFiles and UIContentRule pass Problem as their decode step. No picture is kept: the
 * inflated bytes are only counted and their filter bytes read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skyrail.Platform.UI;

/// <summary>
/// Decodes a PNG picture far enough to know the window's decoder can read it whole: every chunk's length and CRC,
/// the header's size, depth and colour type, a palette where one is needed, the compressed pixels inflated to exactly
/// the bytes the header promises, and each row's filter. A file cut short, scrambled or lying about its size is
/// refused with a short reason; nothing here trusts a length before checking it against the bytes.
/// </summary>
public static class PngFile
{
    /// <summary>The widest and tallest picture taken: a texture of the interface never comes near it.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Null when <paramref name="bytes"/> are a whole PNG picture, else why not ("its pixels end early").</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes) => Problem(bytes, out _, out _);

    /// <summary>As <see cref="Problem(ReadOnlySpan{byte})"/>, and the picture's size when it is one.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        // The header chunk sets the size before later checks run, so it is meaningful only with a
        // null result.
        width = 0;
        height = 0;
        if (bytes.Length < Signature.Length || !bytes[..Signature.Length].SequenceEqual(Signature))
        {
            return "it does not start as a PNG picture does";
        }

        var at = Signature.Length;
        var header = false;
        var palette = false;
        var ended = false;
        var idatDone = false;
        int depth = 0, colour = 0, interlace = 0;
        using var compressed = new MemoryStream();
        while (!ended)
        {
            // A chunk is 4 bytes of length, 4 of name, its data and 4 of CRC, so an empty one
            // takes 12. This check also keeps the subtraction below from going negative before its
            // cast to uint.
            if (bytes.Length - at < 12)
            {
                return "it is cut short: a chunk ends early";
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            // With 30 bytes left, 18 is the longest data accepted. Passing this makes the casts of
            // length to int and the slices below stay in range.
            if (length > int.MaxValue || length > (uint)(bytes.Length - at - 12))
            {
                return "it is cut short: a chunk is longer than what is left of the file";
            }

            var type = bytes.Slice(at + 4, 4);
            var data = bytes.Slice(at + 8, (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + (int)length)..]);
            // The CRC covers the name and data but not the length, hence the start at + 4 and the
            // 4 extra bytes.
            if (Crc(bytes.Slice(at + 4, 4 + (int)length)) != crc)
            {
                return $"its chunk at byte {at} fails its check sum: the file is damaged";
            }

            foreach (var c in type)
            {
                if (!((c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z')))
                {
                    return $"its chunk at byte {at} has no valid name";
                }
            }

            var name = System.Text.Encoding.ASCII.GetString(type);
            // Everything after the loop relies on depth, colour and size having been set, so no
            // other chunk may come before the header.
            if (!header && name != "IHDR")
            {
                return "its first chunk is not the header";
            }

            switch (name)
            {
                case "IHDR":
                    if (header || length != 13)
                    {
                        return "its header is not one 13-byte chunk";
                    }

                    header = true;
                    var w = BinaryPrimitives.ReadUInt32BigEndian(data);
                    var h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    depth = data[8];
                    colour = data[9];
                    interlace = data[12];
                    // Compared while still unsigned, so a huge value cannot turn negative in the
                    // casts to int. The limit also keeps the inflated size, at most 8 bytes a
                    // pixel plus filter bytes, within an int.
                    if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
                    {
                        return $"its size {w}×{h} is outside 1 to {MaxSide} pixels a side";
                    }

                    // Channels must be tested first, since DepthFits accepts 8 or 16 for any
                    // colour type it does not list. Bytes 10 and 11 are the compression and filter
                    // methods, for which PNG defines only 0.
                    if (Channels(colour) == 0 || !DepthFits(colour, depth) || data[10] != 0 || data[11] != 0 || interlace > 1)
                    {
                        return $"its header names no picture a decoder reads (depth {depth}, colour type {colour})";
                    }

                    width = (int)w;
                    height = (int)h;
                    break;
                case "PLTE":
                    if (length == 0 || length % 3 != 0 || length > 768)
                    {
                        return "its palette is not 1 to 256 colours";
                    }

                    palette = true;
                    break;
                case "IDAT":
                    if (idatDone)
                    {
                        return "its pixel chunks are not one run";
                    }

                    // One zlib stream may be split across several chunks at any byte, so the
                    // pieces are joined before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Bit 0x20 is what makes an ASCII letter lowercase. A lowercase first letter,
                    // as in tEXt, marks a chunk a decoder may skip; an uppercase one marks a chunk
                    // it must understand.
                    if ((type[0] & 0x20) == 0)
                    {
                        return $"it needs a chunk \"{name}\" no decoder here knows";
                    }

                    break;
            }

            // Any other chunk after pixel data closes the run, so IDAT, tEXt, IDAT is refused at
            // the second IDAT.
            if (name != "IDAT" && compressed.Length > 0)
            {
                idatDone = true;
            }

            at += 12 + (int)length;
        }

        if (colour == 3 && !palette)
        {
            return "it has palette colours but no palette";
        }

        if (compressed.Length == 0)
        {
            return "it holds no pixels";
        }

        return Pixels(compressed, width, height, depth, colour, interlace);
    }

    // Inflates the pixels to exactly the rows the header asks for and checks each row's filter.
    private static string? Pixels(MemoryStream compressed, int width, int height, int depth, int colour, int interlace)
    {
        var bitsPerPixel = Channels(colour) * depth;
        var rows = new List<(int Width, int Height)>();
        if (interlace == 0)
        {
            rows.Add((width, height));
        }
        else
        {
            // Adam7: each pass's starting column and row, and its step.
            ReadOnlySpan<int> pass = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
            for (var p = 0; p < 7; p++)
            {
                // Rounds up the count of columns the pass touches. For the second pass (start 4,
                // step 8), width 5 gives 8 / 8 = 1 and width 4 gives 7 / 8 = 0; an empty pass has
                // no rows in the stream and is left out.
                var w = (width - pass[p * 4] + pass[(p * 4) + 2] - 1) / pass[(p * 4) + 2];
                var h = (height - pass[(p * 4) + 1] + pass[(p * 4) + 3] - 1) / pass[(p * 4) + 3];
                if (w > 0 && h > 0)
                {
                    rows.Add((w, h));
                }
            }
        }

        long expected = 0;
        foreach (var (w, h) in rows)
        {
            // Each row is one filter byte plus its pixels rounded up to whole bytes: 10 pixels of
            // 1 bit take 1 + 2 = 3.
            expected += h * (1 + (((long)w * bitsPerPixel) + 7) / 8);
        }

        // The spare byte reveals surplus data: if it gets filled, the stream holds more than
        // expected.
        var raw = new byte[expected + 1];
        var filled = 0;
        // Writing left the position at the end, where inflating would find nothing.
        compressed.Position = 0;
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            while (filled < raw.Length)
            {
                var read = inflate.Read(raw, filled, raw.Length - filled);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }
        }
        catch (InvalidDataException)
        {
            return "its compressed pixels are damaged";
        }

        if (filled < expected)
        {
            return $"its pixels end early: {filled} of the {expected} bytes its header promises";
        }

        if (filled > expected)
        {
            return "it holds more pixels than its header promises";
        }

        var offset = 0;
        foreach (var (w, h) in rows)
        {
            var stride = 1 + (int)((((long)w * bitsPerPixel) + 7) / 8);
            for (var y = 0; y < h; y++, offset += stride)
            {
                // PNG defines filters 0 to 4. The stride must match the sum above, or this would
                // read pixel bytes as filters.
                if (raw[offset] > 4)
                {
                    return $"its row {y} names an unknown filter {raw[offset]}";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Samples per pixel; a palette picture has one, its index. Zero marks an unknown colour type.
    /// </summary>
    private static int Channels(int colour) => colour switch
    {
        0 => 1,
        2 => 3,
        3 => 1,
        4 => 2,
        6 => 4,
        _ => 0,
    };

    private static bool DepthFits(int colour, int depth) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => depth is 8 or 16,
    };

    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc ^ 0xFFFFFFFFu;
    }

    /// <summary>
    /// Each entry is the CRC remainder of one byte value, worked out bit by bit from the lowest, so
    /// Crc can take a whole byte per step.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
