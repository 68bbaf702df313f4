/*
 * Walks a font from the outside in and stops at the first fault, which it returns as a phrase
 * about the font; null means that every check passed. Problem bounds and sums each table before
 * slicing any, then reads the glyph count, the metrics count and the width of the glyph index
 * entries, which the later checks depend on. CharacterMap then checks the character map, and
 * Outlines hands each TrueType glyph's bytes to Glyph. The order matters: each step slices or
 * casts with numbers that an earlier step has bounded. Nothing is kept between calls.
 */
using System.Buffers.Binary;

namespace Skyrail.Platform.UI;

/// <summary>
/// Checks a TrueType or OpenType font before the window's rasteriser reads it, since that rasteriser trusts every
/// offset in the file and a damaged font ends the process. The table directory must lie inside the file, every table
/// must match its check sum, the tables the rasteriser reads must be there and agree with each other (glyph count,
/// metrics, the glyph index and its outlines, a Unicode character map), and each outline must fit its glyph's bytes.
/// </summary>
public static class FontFile
{
    private const uint TrueType = 0x00010000;
    private const uint TrueTag = 0x74727565; // "true"
    private const uint OpenType = 0x4F54544F; // "OTTO"

    /// <summary>Null when <paramref name="bytes"/> are a font the window can draw with, else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12)
        {
            return "it is too short to be a font";
        }

        var version = U32(bytes, 0);
        if (version is not (TrueType or TrueTag or OpenType))
        {
            return "it does not start as a TrueType or OpenType font does";
        }

        var count = U16(bytes, 4);
        // A 12-byte header is followed by 16 bytes a table, so 10 tables need 172 bytes.
        if (count == 0 || 12 + (count * 16) > bytes.Length)
        {
            return "its table directory is cut short";
        }

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.Latin1.GetString(bytes.Slice(record, 4));
            var sum = U32(bytes, record + 4);
            var offset = U32(bytes, record + 8);
            var length = U32(bytes, record + 12);
            // The offset is tested first so that the subtraction cannot wrap; adding offset and
            // length instead could overflow 32 bits and pass. The casts to int below rely on this
            // check.
            if (offset > (uint)bytes.Length || length > (uint)bytes.Length - offset)
            {
                return $"its table \"{tag.Trim()}\" lies past the end of the file: it is cut short";
            }

            if (Sum(bytes.Slice((int)offset, (int)length), tag == "head") != sum)
            {
                return $"its table \"{tag.Trim()}\" fails its check sum: the file is damaged";
            }

            // When a tag is repeated the first record is the one used later, though the repeats
            // are bounded and summed as well.
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        // The lookups by tag below would throw on a missing key, so these five are required first.
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
        {
            if (!tables.ContainsKey(needed))
            {
                return $"it has no \"{needed}\" table";
            }
        }

        var head = Table(bytes, tables["head"]);
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5 || U16(head, 18) is < 16 or > 16384 || U16(head, 50) > 1)
        {
            return "its \"head\" table is damaged";
        }

        var maxp = Table(bytes, tables["maxp"]);
        if (maxp.Length < 6 || U16(maxp, 4) == 0)
        {
            return "its \"maxp\" table names no glyphs";
        }

        int glyphs = U16(maxp, 4);
        var hhea = Table(bytes, tables["hhea"]);
        if (hhea.Length < 36)
        {
            return "its \"hhea\" table is cut short";
        }

        int metrics = U16(hhea, 34);
        // The first glyphs have 4-byte entries and the rest 2-byte ones: 100 glyphs with 3 full
        // metrics need 12 + 194 = 206 bytes.
        if (metrics == 0 || metrics > glyphs || tables["hmtx"].Length < (4 * metrics) + (2 * (glyphs - metrics)))
        {
            return "its horizontal metrics do not cover its glyphs";
        }

        if (CharacterMap(Table(bytes, tables["cmap"])) is { } mapProblem)
        {
            return mapProblem;
        }

        // An "OTTO" font keeps its outlines in "CFF ", so the "loca" and "glyf" checks below do
        // not apply to it.
        if (version == OpenType)
        {
            return tables.ContainsKey("CFF ") ? null : "it is an OpenType font without its \"CFF \" outlines";
        }

        if (!tables.TryGetValue("loca", out var loca) || !tables.TryGetValue("glyf", out var glyf))
        {
            return "it is a TrueType font without its \"loca\" and \"glyf\" tables";
        }

        return Outlines(Table(bytes, loca), Table(bytes, glyf), glyphs, U16(head, 50) == 1);
    }

    // A Unicode subtable the rasteriser picks (Windows Unicode or Unicode platform), and every subtable in bounds.
    private static string? CharacterMap(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4)
        {
            return "its \"cmap\" table is cut short";
        }

        int count = U16(cmap, 2);
        if (4 + (count * 8) > cmap.Length)
        {
            return "its \"cmap\" table is cut short";
        }

        var unicode = false;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap, 4 + (i * 8));
            var encoding = U16(cmap, 6 + (i * 8));
            var offset = U32(cmap, 8 + (i * 8));
            // The length is at least 4 here, so the subtraction cannot wrap, and the subtable
            // keeps at least the 4 bytes that hold its format and a 16-bit length.
            if (offset > (uint)cmap.Length - 4)
            {
                return "its \"cmap\" table points past its end";
            }

            var sub = cmap[(int)offset..];
            var format = U16(sub, 0);
            // Where the length sits, and its width, depend on the format. An unknown format, or
            // one too short to hold its length, gets the largest value and so fails the next
            // check.
            long length = format switch
            {
                0 or 2 or 4 or 6 => U16(sub, 2),
                8 or 10 or 12 or 13 => sub.Length >= 8 ? U32(sub, 4) : long.MaxValue,
                14 => sub.Length >= 6 ? U32(sub, 2) : long.MaxValue,
                _ => long.MaxValue,
            };
            if (length > sub.Length || length < 4)
            {
                return $"its \"cmap\" subtable of format {format} is cut short or unknown";
            }

            if (format == 4 && Format4(sub[..(int)length]) is { } problem)
            {
                return problem;
            }

            // Format 12 has a 16-byte header and 12 bytes a group, so 3 groups need 52. The
            // product is taken as a long because a 32-bit group count could overflow it.
            if (format == 12 && (length < 16 || 16 + ((long)U32(sub, 12) * 12) > length))
            {
                return "its \"cmap\" subtable of format 12 is cut short";
            }

            // One Unicode subtable is enough, but the loop goes on so that the others are checked
            // too.
            unicode |= (platform == 0) || (platform == 3 && encoding is 1 or 10);
        }

        return unicode ? null : "its \"cmap\" table maps no Unicode characters";
    }

    private static string? Format4(ReadOnlySpan<byte> sub)
    {
        if (sub.Length < 14)
        {
            return "its \"cmap\" subtable of format 4 is cut short";
        }

        int segments2 = U16(sub, 6);
        // The field holds twice the segment count, so it must be even. Four arrays of that many
        // bytes follow 14 header bytes and 2 of padding: 2 segments give 4, needing 32 bytes.
        if (segments2 == 0 || segments2 % 2 != 0 || 16 + (segments2 * 4) > sub.Length)
        {
            return "its \"cmap\" subtable of format 4 is cut short";
        }

        return null;
    }

    // The glyph index in order and inside the outlines, and each outline's points inside its glyph's bytes.
    private static string? Outlines(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int glyphs, bool longOffsets)
    {
        // There is one entry more than there are glyphs, since each glyph ends where the next
        // begins.
        if (loca.Length < (glyphs + 1) * (longOffsets ? 4 : 2))
        {
            return "its \"loca\" table does not cover its glyphs";
        }

        // Short entries store half the offset: 50 means byte 100.
        long Offset(ReadOnlySpan<byte> l, int i) => longOffsets ? U32(l, i * 4) : U16(l, i * 2) * 2L;
        var start = Offset(loca, 0);
        for (var g = 0; g < glyphs; g++)
        {
            var end = Offset(loca, g + 1);
            if (end < start || end > glyf.Length)
            {
                return $"its glyph {g} lies outside its \"glyf\" table";
            }

            // Equal offsets mean a glyph with no outline, such as a space, and are accepted.
            if (end > start && Glyph(glyf.Slice((int)start, (int)(end - start)), glyphs) is { } problem)
            {
                return $"its glyph {g} is damaged ({problem})";
            }

            start = end;
        }

        return null;
    }

    /// <summary>
    /// Returns a short reason that Outlines puts in brackets after the glyph's number.
    /// </summary>
    private static string? Glyph(ReadOnlySpan<byte> glyph, int glyphs)
    {
        if (glyph.Length < 10)
        {
            return "cut short";
        }

        var contours = (short)U16(glyph, 0);
        if (contours < 0)
        {
            // A composite: parts named by index, each with its arguments, until the last one.
            var at = 10;
            // Each part moves on by at least 6 bytes, so the loop ends even if no part is marked
            // as the last.
            while (true)
            {
                if (at + 4 > glyph.Length)
                {
                    return "cut short";
                }

                var flags = U16(glyph, at);
                if (U16(glyph, at + 2) >= glyphs)
                {
                    return "a part names no glyph";
                }

                // 4 bytes of flags and index, then arguments as words or bytes, then a scale of
                // one, two or four values. Flags 0x29 give 4 + 4 + 2 = 10 bytes and another part
                // after it.
                at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
                if ((flags & 0x20) == 0)
                {
                    return at <= glyph.Length ? null : "cut short";
                }
            }
        }

        var pos = 10 + (contours * 2);
        if (pos + 2 > glyph.Length)
        {
            return "cut short";
        }

        // The last contour's end point is the highest index, so an end of 3 means 4 points. With
        // no contours, those two bytes would belong to the header.
        var points = contours == 0 ? 0 : U16(glyph, pos - 2) + 1;
        for (var c = 1; c < contours; c++)
        {
            // Ends must rise strictly, or the last one would not bound the points of them all.
            if (U16(glyph, 10 + (c * 2)) <= U16(glyph, 10 + ((c - 1) * 2)))
            {
                return "its contours are out of order";
            }
        }

        // Skips the instructions and their length; a length past the end is caught by the checks
        // that follow.
        pos += 2 + U16(glyph, pos);
        long xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (pos >= glyph.Length)
            {
                return "cut short";
            }

            var flag = glyph[pos++];
            var repeat = 1;
            if ((flag & 8) != 0)
            {
                if (pos >= glyph.Length)
                {
                    return "cut short";
                }

                repeat += glyph[pos++];
            }

            // A repeat running past the last point is clipped, so only real points add coordinate
            // bytes.
            repeat = Math.Min(repeat, points - p);
            // A coordinate takes one byte when short, none when it repeats the previous one, else
            // two. Flag 0x0A repeated 3 times covers 4 points: 4 bytes of x and 8 of y.
            xBytes += repeat * ((flag & 2) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2);
            yBytes += repeat * ((flag & 4) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2);
            p += repeat;
        }

        // The x and y bytes follow the flags, so their totals must fit in what remains.
        return pos + xBytes + yBytes <= glyph.Length ? null : "cut short";
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> bytes, (int Offset, int Length) table) =>
        bytes.Slice(table.Offset, table.Length);

    // The table's big-endian 32-bit words added up, the last one padded with zeros; the head table counts its
    // whole-file adjustment (bytes 8 to 11) as zero.
    private static uint Sum(ReadOnlySpan<byte> table, bool isHead)
    {
        var sum = 0u;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                word = (word << 8) | (i + k < table.Length && !(isHead && i == 8) ? table[i + k] : 0u);
            }

            // The stored sums are modulo 2^32, so the wrap is needed for them to match.
            sum = unchecked(sum + word);
        }

        return sum;
    }

    /// <summary>
    /// A read outside the span gives 0 instead of throwing, so a caller that must tell a missing
    /// value from a real 0 checks the length itself.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> bytes, int at) =>
        at >= 0 && at + 2 <= bytes.Length ? BinaryPrimitives.ReadUInt16BigEndian(bytes[at..]) : (ushort)0;

    private static uint U32(ReadOnlySpan<byte> bytes, int at) =>
        at >= 0 && at + 4 <= bytes.Length ? BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]) : 0u;
}
