using System.Security.Cryptography;
using System.Text;
using Skyrail.Platform.Content;

namespace Skyrail.Platform.Replay;

/// <summary>
/// A SHA-256 over every file under a content root (its path relative to the root, then its bytes, in ordinal
/// order of the paths): two roots with the same digest play the same game. The files are those the content loader
/// walks, found and read the same way, so a link, a pipe or an oversized file the loader refuses is refused here too.
/// </summary>
public static class ContentDigest
{
    /// <summary>The digest; a <see cref="ContentException"/> naming each file that cannot be read.</summary>
    public static string Compute(string contentRoot)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        var problems = new ProblemList();
        var files = new ContentFiles(Path.GetFullPath(contentRoot), problems);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        foreach (var relative in files.All())
        {
            if (files.Read(relative) is not { } bytes)
            {
                continue;
            }

            var name = Encoding.UTF8.GetBytes(relative);
            // Lengths first, so no two different trees hash the same bytes.
            BitConverter.TryWriteBytes(length, (long)name.Length);
            hash.AppendData(length);
            hash.AppendData(name);
            BitConverter.TryWriteBytes(length, (long)bytes.Length);
            hash.AppendData(length);
            hash.AppendData(bytes);
        }

        if (problems.Count > 0)
        {
            throw new ContentException(problems.Lines());
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
