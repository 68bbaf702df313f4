using System.Buffers;
using System.Text;

namespace Skyrail.Platform.Text;

/// <summary>Where a file that should be UTF-8 stops being so, for a problem line.</summary>
internal static class Utf8Text
{
    /// <summary>
    /// Null when <paramref name="bytes"/> are valid UTF-8; otherwise the line and the byte within it (both from 1)
    /// of the first byte that starts no valid character, and that byte.
    /// </summary>
    public static (int Line, int Column, byte Value)? FirstInvalid(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return null;
        }

        var line = 1;
        var lineStart = 0;
        var at = 0;
        while (at < bytes.Length)
        {
            if (Rune.DecodeFromUtf8(bytes[at..], out _, out var consumed) != OperationStatus.Done)
            {
                return (line, at - lineStart + 1, bytes[at]);
            }

            if (bytes[at] == (byte)'\n')
            {
                line++;
                lineStart = at + 1;
            }

            at += consumed;
        }

        return null;
    }

    /// <summary>"line 2, byte 7 (0xFF)" of the first invalid byte; null when the text is valid.</summary>
    public static string? Describe(ReadOnlySpan<byte> bytes) =>
        FirstInvalid(bytes) is { } bad ? $"line {bad.Line}, byte {bad.Column} (0x{bad.Value:X2})" : null;
}
