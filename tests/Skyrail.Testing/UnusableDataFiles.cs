using System.Text;
using Skyrail.Platform.Storage;

namespace Skyrail.Testing;

/// <summary>
/// Contents that make a data file of integers (the settings, the records) unusable, each with the words its one
/// warning must hold: every store over <see cref="FileSettingsStore"/> is tried against the same table.
/// </summary>
public static class UnusableDataFiles
{
    /// <summary>What the file is, its bytes, and words of the warning about it.</summary>
    public static IReadOnlyList<(string What, byte[] Contents, string Reason)> Cases =>
    [
        ("garbage bytes", new byte[] { 0xFF, 0x00, 0x13, 0x9C, 0x42 }, "not valid JSON"),
        ("a torn write", Encoding.UTF8.GetBytes("{\"currentLevel\": 1, \"visi"), "not valid JSON"),
        ("a JSON array", Encoding.UTF8.GetBytes("[1, 2]"), "an array"),
        ("a string value", Encoding.UTF8.GetBytes("{\"currentLevel\": \"1\"}"), "\"currentLevel\" is the string \"1\""),
        ("a float value", Encoding.UTF8.GetBytes("{\"currentLevel\": 1, \"visibleLevel\": 1.5}"), "\"visibleLevel\" is the number 1.5"),
        ("a value past 32 bits", Encoding.UTF8.GetBytes("{\"levelCount\": 4294967296}"), "\"levelCount\" is the number 4294967296"),
        ("a repeated key", Encoding.UTF8.GetBytes("{\"currentLevel\": 1, \"currentLevel\": 2}"), "\"currentLevel\" appears twice"),
        ("an empty file", Array.Empty<byte>(), "empty"),
        ("a key that is not UTF-8", [.. "{\"curr"u8, 0xFF, .. "entLevel\": 1}"u8], "not valid UTF-8 text at line 1, byte 7 (0xFF)"),
        ("a cut UTF-8 character in a key", [.. "{\"a\": 1,\n \""u8, 0xC3, .. "\": 2}"u8], "not valid UTF-8 text at line 2, byte 3 (0xC3)"),
        ("a string value that is not UTF-8", [.. "{\"a\": \""u8, 0xE9, .. "\"}"u8], "not valid UTF-8 text at line 1, byte 8 (0xE9)"),
        ("a key with a lone low surrogate escape", Encoding.UTF8.GetBytes("{\"\\uDFAA\":0}"), "key number 1 holds a lone surrogate escape"),
        ("a lone high surrogate after a good key", Encoding.UTF8.GetBytes("{\"a\": 1, \"x\\uD800\": 2}"), "key number 2 holds a lone surrogate escape"),
        ("a value with a lone surrogate escape", Encoding.UTF8.GetBytes("{\"a\": \"\\uDFAA\"}"), "\"a\" is the string \"\\uDFAA\""),
        ("nesting deeper than the reader goes", Encoding.UTF8.GetBytes(new string('[', 100_000)), "not valid JSON"),
        ("a number with a huge exponent", Encoding.UTF8.GetBytes("{\"a\": 1e99999}"), "\"a\" is the number 1e99999"),
        ("a NUL in a key", Encoding.UTF8.GetBytes("{\"a\\u0000\": 1, \"a\\u0000\": 2}"), "appears twice"),
        ("text after the object", Encoding.UTF8.GetBytes("{\"a\": 1} {\"b\": 2}"), "not valid JSON"),
        ("more than the largest settings file", [.. "{\"a\": 1"u8, .. Enumerable.Repeat((byte)' ', FileSettingsStore.MaxFileBytes), .. "}"u8], "it holds more than 1 MiB"),
    ];
}
