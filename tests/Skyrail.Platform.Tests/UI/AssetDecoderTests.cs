/*
 * Runs PngFile.Problem and FontFile.Problem, which return null for a file they accept and a
 * message for one they refuse, on two kinds of input. ShippedFiles feeds real pictures and fonts
 * to two theories: one expects a refusal after damage, the other just that nothing is thrown. The
 * remaining tests build small pictures in memory, where Png lays out header and rows, Chunk frames
 * them and Crc supplies the check sums. The random damage uses fixed seeds, so a failing case can
 * be repeated.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Skyrail.Platform.UI;
using Skyrail.Testing;

namespace Skyrail.Platform.Tests.UI;

/// <summary>The picture and font checks that stand between content and the window's decoders: whole files pass, any cut or scramble is refused.</summary>
public sealed class AssetDecoderTests
{
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal sorting keeps the cases in the same order whatever order the file system lists
        // them in.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedContent.Root, "ui"), "*", SearchOption.AllDirectories)
                     .Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".ttf", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(ShippedContent.Root, file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void A_shipped_file_passes_whole_and_is_refused_cut_or_scrambled(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ShippedContent.Root, file));
        Func<byte[], string?> check = file.EndsWith(".png", StringComparison.Ordinal) ? b => PngFile.Problem(b) : b => FontFile.Problem(b);
        Assert.Null(check(bytes));

        // The length is rounded down, so even the 0.999 cut loses at least one byte: 500 bytes
        // become 499.
        foreach (var share in new[] { 0.05, 0.5, 0.9, 0.999 })
        {
            var cut = bytes[..(int)(bytes.Length * share)];
            Assert.NotNull(check(cut));
        }

        var random = new Random(7);
        var scrambled = (byte[])bytes.Clone();
        // The start stays intact, so a look at the signature alone cannot refuse the file: a
        // 10,000-byte file is scrambled from byte 300, a 400-byte one from byte 200.
        for (var i = Math.Min(300, bytes.Length / 2); i < scrambled.Length; i++)
        {
            scrambled[i] = (byte)random.Next(256);
        }

        Assert.NotNull(check(scrambled));

        // One byte changed anywhere past the signature is caught by a check sum.
        for (var trial = 0; trial < 20; trial++)
        {
            var flipped = (byte[])bytes.Clone();
            // XOR with a non-zero value is sure to change the byte, where a random replacement
            // could equal the old one.
            flipped[random.Next(16, flipped.Length)] ^= 0x5A;
            Assert.NotNull(check(flipped));
        }
    }

    // The checks read every length and offset before trusting it: no mangling of a real file makes them throw.
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void No_cut_or_scramble_makes_a_check_throw(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(ShippedContent.Root, file));
        Func<byte[], string?> check = file.EndsWith(".png", StringComparison.Ordinal) ? b => PngFile.Problem(b) : b => FontFile.Problem(b);
        var random = new Random(11);
        for (var trial = 0; trial < 60; trial++)
        {
            var mangled = (byte[])bytes.Clone();
            // Directory and header bytes are where a wrong length does harm: most changes land near the start.
            for (var k = random.Next(1, 8); k > 0; k--)
            {
                // Half the draws aim at the first 512 bytes, the rest at the whole file.
                var at = random.Next(2) == 0 ? random.Next(Math.Min(512, mangled.Length)) : random.Next(mangled.Length);
                mangled[at] = (byte)random.Next(256);
            }

            // The upper bound of Next is exclusive, so the cut holds from one byte up to the full
            // length.
            var cut = mangled[..random.Next(1, mangled.Length + 1)];
            // The answer is ignored because a random write may put back the byte already there,
            // leaving a valid file; an exception is what fails the test.
            check(mangled);
            check(cut);
        }
    }

    /// <summary>
    /// A row takes one filter byte plus one byte a pixel. At width 4, a header promising 5 rows
    /// needs 25 bytes but gets 20, and one promising 3 rows needs 15 and gets 20.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4, null)]
    [InlineData(4, 5, 4, "its pixels end early")]
    [InlineData(4, 3, 4, "more pixels than its header promises")]
    [InlineData(0, 4, 0, "size 0×4")]
    [InlineData(9000, 1, 1, "outside 1 to 8192")]
    public void A_picture_whose_header_and_pixels_disagree_is_refused(int width, int height, int rowsGiven, string? problem)
    {
        var png = Png(width, height, rowsGiven);
        var found = PngFile.Problem(png);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_row_with_an_unknown_filter_is_refused()
    {
        Assert.Contains("unknown filter", PngFile.Problem(Png(2, 2, 2, filter: 9)), StringComparison.Ordinal);
    }

    // A grey 8-bit PNG with every chunk's check sum right, so only the disagreement under test is wrong.
    private static byte[] Png(int width, int height, int rowsGiven, byte filter = 0)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < rowsGiven; y++)
        {
            raw.WriteByte(filter);
            // The pixels stay zero; Math.Max keeps the array length valid for a width below one.
            raw.Write(new byte[Math.Max(width, 1)]);
        }

        using var packed = new MemoryStream();
        // Closing the compressor writes its last block and check sum, so this block must end
        // before packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            // Writing left the position at the end, from where CopyTo would copy nothing.
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8; the four bytes after it stay zero, which means grey, standard compression
        // and filtering, and no interlacing.
        header[8] = 8;
        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the check sum covers type and data. IHDR thus states
    /// 13, sums 17 bytes and takes 25 in the file.
    /// </summary>
    private static void Chunk(Stream to, string type, byte[] data)
    {
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(body));
        to.Write(word);
    }

    /// <summary>
    /// The bitwise CRC-32 that PNG uses, lowest bit first, starting from all ones and inverted at
    /// the end; an empty array gives 0.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
