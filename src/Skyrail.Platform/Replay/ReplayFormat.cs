namespace Skyrail.Platform.Replay;

/// <summary>
/// The layout of a recording. After the magic line come records, each written whole and flushed as it happens:
/// the body's length (a 7-bit varint), the body (a kind byte, then its payload) and the CRC-32 of the body (4 bytes,
/// little-endian). A run that is killed leaves at most one incomplete record at the end.
/// </summary>
internal static class ReplayFormat
{
    public const int Version = 1;

    /// <summary>The first bytes of every recording; the digit is the format version.</summary>
    public static ReadOnlySpan<byte> Magic => "SKYRAIL-REPLAY 1\n"u8;

    /// <summary>A body longer than this is damage, not a record (the header's settings are the biggest one).</summary>
    public const int MaxBodyLength = 1 << 20;

    /// <summary>
    /// The longest file read as a recording. A frame takes 7 bytes idle and at most about 40 with every value
    /// changing, so this holds more than 30 hours of the busiest play at 60 frames a second.
    /// </summary>
    public const long MaxFileLength = 256L << 20;

    // Record kinds.
    public const byte Header = 0;
    public const byte Frame = 1;
    public const byte InputOnly = 2;
    public const byte End = 3;

    // Flags of a frame or input record: the pointer's state, and which values follow because they changed.
    public const byte Down = 1;
    public const byte Up = 2;
    public const byte Held = 4;
    public const byte HasDuration = 8;
    public const byte HasPosition = 16;
    public const byte HasScreen = 32;
    public const byte HasKeys = 64;
    public const byte HasStick = 128;
    public const byte KnownFlags = 255;

    /// <summary>The frame duration assumed before the first frame record: the headless one.</summary>
    public const double FirstDuration = 1.0 / 60.0;
}
