namespace Skyrail.Platform.Replay;

/// <summary>Unsigned integers in 7-bit groups, low group first, the high bit saying another follows.</summary>
internal static class Varint
{
    public static int Write(Span<byte> into, ulong value)
    {
        var i = 0;
        while (value >= 0x80)
        {
            into[i++] = (byte)(value | 0x80);
            value >>= 7;
        }

        into[i++] = (byte)value;
        return i;
    }

    /// <summary>The value at the start of <paramref name="from"/> and its byte count; 0 bytes when it runs off the end or past 64 bits.</summary>
    public static (ulong Value, int Length) Read(ReadOnlySpan<byte> from)
    {
        ulong value = 0;
        for (var i = 0; i < from.Length && i < 10; i++)
        {
            value |= (ulong)(from[i] & 0x7F) << (7 * i);
            if ((from[i] & 0x80) == 0)
            {
                return (value, i + 1);
            }
        }

        return (0, 0);
    }
}
