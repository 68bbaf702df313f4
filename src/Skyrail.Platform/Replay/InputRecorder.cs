using System.Buffers.Binary;
using System.Text.Json;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Replay;

/// <summary>
/// Stands between the engine and its clock and input device, and writes down what they gave: the engine is built
/// with this recorder as both its <see cref="IFrameClock"/> and its <see cref="IInputSource"/>. Every frame's
/// duration and input go to the file as one record, flushed at once, so the file is whole at every moment. A write
/// that fails stops the recording with one warning; the run goes on.
/// </summary>
public sealed class InputRecorder : IFrameClock, IInputSource, IDisposable
{
    private readonly IFrameClock clock;
    private readonly IInputSource input;
    private readonly ILog log;
    private readonly string path;
    private readonly byte[] buffer = new byte[64];
    private Stream? stream;
    private double? pendingDuration;
    private double lastDuration = ReplayFormat.FirstDuration;
    private InputState last;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/> and writes the header; throws <see cref="IOException"/> when it cannot.</summary>
    public InputRecorder(string path, ReplayHeader header, IFrameClock clock, IInputSource input, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(log);
        this.path = Path.GetFullPath(path);
        this.clock = clock;
        this.input = input;
        this.log = log;
        if (TargetProblem(this.path) is { } problem)
        {
            throw new IOException(problem);
        }

        try
        {
            // Opened without waiting and looked at once open: a pipe or device put there since the check is refused.
            stream = new BufferedStream(SafeFile.OpenWrite(this.path, truncate: true), 4096);
            stream.Write(ReplayFormat.Magic);
            WriteRecord(ReplayFormat.Header, EncodeHeader(header));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            throw new IOException($"cannot record to {this.path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Why a recording cannot go to <paramref name="path"/>, in one line: only a regular file (or nothing) is replaced,
    /// since opening a pipe to write waits for a reader and a device would swallow the recording.
    /// </summary>
    public static string? TargetProblem(string path, IEnumerable<string>? kept = null, IEnumerable<string>? keptFolders = null)
    {
        var full = Path.GetFullPath(path);
        return SafeFile.WriteProblem(full, kept, keptFolders) is { } problem ? $"cannot record to {full}: {problem}" : null;
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    public bool IsRecording => stream is not null;

    public double NextFrameDuration()
    {
        var duration = clock.NextFrameDuration();
        pendingDuration = duration;
        return duration;
    }

    public InputState Sample()
    {
        var state = input.Sample();
        if (stream is null)
        {
            return state;
        }

        // A sample inside a frame goes with that frame's duration; one outside (the engine's first, when it is built) alone.
        // Kind and flags come first; the values that changed since the last sample follow.
        var length = 2;
        byte flags = 0;
        buffer[0] = pendingDuration is null ? ReplayFormat.InputOnly : ReplayFormat.Frame;
        if (pendingDuration is { } duration)
        {
            if (BitConverter.DoubleToInt64Bits(duration) != BitConverter.DoubleToInt64Bits(lastDuration))
            {
                flags |= ReplayFormat.HasDuration;
                BinaryPrimitives.WriteDoubleLittleEndian(buffer.AsSpan(length), duration);
                length += 8;
                lastDuration = duration;
            }

            pendingDuration = null;
            Frames++;
        }

        flags |= state.PointerWentDown ? ReplayFormat.Down : (byte)0;
        flags |= state.PointerWentUp ? ReplayFormat.Up : (byte)0;
        flags |= state.PointerHeld ? ReplayFormat.Held : (byte)0;
        if (BitConverter.SingleToInt32Bits(state.PointerPosition.X) != BitConverter.SingleToInt32Bits(last.PointerPosition.X)
            || BitConverter.SingleToInt32Bits(state.PointerPosition.Y) != BitConverter.SingleToInt32Bits(last.PointerPosition.Y))
        {
            flags |= ReplayFormat.HasPosition;
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), state.PointerPosition.X);
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length + 4), state.PointerPosition.Y);
            length += 8;
        }

        if (state.ScreenWidth != last.ScreenWidth || state.ScreenHeight != last.ScreenHeight)
        {
            flags |= ReplayFormat.HasScreen;
            length += Varint.Write(buffer.AsSpan(length), (uint)state.ScreenWidth);
            length += Varint.Write(buffer.AsSpan(length), (uint)state.ScreenHeight);
        }

        if (state.KeysPressed != InputKeys.None)
        {
            flags |= ReplayFormat.HasKeys;
            length += Varint.Write(buffer.AsSpan(length), (uint)state.KeysPressed);
        }

        if (BitConverter.SingleToInt32Bits(state.Stick.X) != BitConverter.SingleToInt32Bits(last.Stick.X)
            || BitConverter.SingleToInt32Bits(state.Stick.Y) != BitConverter.SingleToInt32Bits(last.Stick.Y))
        {
            flags |= ReplayFormat.HasStick;
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), state.Stick.X);
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length + 4), state.Stick.Y);
            length += 8;
        }

        buffer[1] = flags;
        last = state;
        Append(buffer.AsSpan(0, length));
        return state;
    }

    /// <summary>Marks the recording complete with its frame count and closes it.</summary>
    public void Dispose()
    {
        if (stream is null)
        {
            return;
        }

        Span<byte> end = stackalloc byte[6];
        end[0] = ReplayFormat.End;
        var length = 1 + Varint.Write(end[1..], (ulong)Frames);
        Append(end[..length]);
        stream?.Dispose();
        stream = null;
    }

    private void Append(ReadOnlySpan<byte> body)
    {
        try
        {
            WriteRecord(body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"recording to {path} stopped after {Frames} frames: {e.Message}; the file holds the frames before it");
            stream?.Dispose();
            stream = null;
        }
    }

    private void WriteRecord(byte kind, byte[] payload)
    {
        var body = new byte[payload.Length + 1];
        body[0] = kind;
        payload.CopyTo(body, 1);
        WriteRecord(body);
    }

    private void WriteRecord(ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[5];
        var headLength = Varint.Write(head, (uint)body.Length);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Compute(body));
        stream!.Write(head[..headLength]);
        stream.Write(body);
        stream.Write(crc);
        // Each record reaches the operating system as it is made: a killed run keeps every frame before the kill.
        stream.Flush();
    }

    private static byte[] EncodeHeader(ReplayHeader header)
    {
        using var memory = new MemoryStream();
        using (var json = new Utf8JsonWriter(memory))
        {
            json.WriteStartObject();
            json.WriteNumber("format", ReplayFormat.Version);
            json.WriteString("content", header.ContentDigest);
            json.WriteNumber("seed", header.Seed);
            if (header.Level is { } level)
            {
                json.WriteString("level", level);
            }
            else
            {
                json.WriteNull("level");
            }

            json.WriteStartObject("settings");
            foreach (var (key, value) in header.Settings)
            {
                json.WriteNumber(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return memory.ToArray();
    }
}
