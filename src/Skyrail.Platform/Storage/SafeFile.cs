using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Skyrail.Platform.Storage;

/// <summary>
/// The one rule for every file the program writes and reads. A file is written only where nothing is or where a
/// regular file is, a link counting as what it leads to; temporary files are made exclusively and never through a
/// link; every open is non-blocking (a named pipe put in the place of a file after the start check fails the open
/// instead of waiting for a reader) and what was opened is looked at after opening, so a swap after any check is
/// refused, not obeyed. Reads are bounded by the caller. Where the system calls below are not to be had (not
/// Linux), the checks by name before opening stand alone.
/// </summary>
public static class SafeFile
{
    private const int ReadOnly = 0x0;
    private const int WriteOnly = 0x1;
    private const int ReadWrite = 0x2;
    private const int Create = 0x40;
    private const int Exclusive = 0x80;
    private const int AppendFlag = 0x400;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int NoSuchFile = 2;
    private const int AtWorkingFolder = -100;
    private const uint RenameNoReplace = 1;
    private const uint RenameExchange = 2;
    private const int Exists = 17;
    private const int NoReader = 6;
    private const int TooManyLinks = 40;

    // O_NOFOLLOW is one of the few flags whose value differs between Linux's architectures.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>
    /// Why nothing may be written at <paramref name="path"/>, or null: it is a folder, a pipe, a socket or a device, a
    /// link to one of those or to nothing, or the same file as one of <paramref name="kept"/> (the program's own data
    /// files), or lies under one of <paramref name="keptFolders"/> (the content folder).
    /// </summary>
    public static string? WriteProblem(string path, IEnumerable<string>? kept = null, IEnumerable<string>? keptFolders = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var link = PathKinds.IsLink(path);
        var kind = PathKinds.Of(path);
        if (link && kind == PathKind.Missing)
        {
            return "it is a link to nothing";
        }

        if (kind is not (PathKind.File or PathKind.Missing))
        {
            return link ? $"it is a link to {PathKinds.Describe(kind)}, not to a regular file" : $"it is {PathKinds.Describe(kind)}, not a regular file";
        }

        var real = RealPath(path);
        foreach (var own in kept ?? [])
        {
            if (SamePlace(real, own))
            {
                return $"it is the program's own file {own}";
            }
        }

        foreach (var folder in keptFolders ?? [])
        {
            var root = RealPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (real.StartsWith(root, StringComparison.Ordinal))
            {
                return $"it lies in the content folder {folder}";
            }
        }

        return null;
    }

    /// <summary>Where a write to <paramref name="path"/> lands: the file a link leads to, else the path itself, in full.</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux())
        {
            return full;
        }

        if (Resolve(full) is { } whole)
        {
            return whole;
        }

        // Not there yet: its folder resolved, its own name kept.
        var folder = Path.GetDirectoryName(full);
        return folder is not null && Resolve(folder) is { } parent ? Path.Combine(parent, Path.GetFileName(full)) : full;
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> to read; null when nothing is there. A pipe, device, socket
    /// or folder there throws an <see cref="IOException"/> saying what it is, without waiting on it.
    /// </summary>
    public static FileStream? OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (DataFile.NotRegular(path) is { } what)
            {
                throw new NotRegularFileException($"it is {what}, not a regular file");
            }

            try
            {
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
        }

        var handle = Open(path, ReadOnly | NonBlocking | CloseOnExec, 0, out var error);
        if (handle is null)
        {
            return error == NoSuchFile ? null : throw Failure(path, error);
        }

        return Stream(handle, FileAccess.Read);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to write from its start (made when missing, emptied when <paramref name="truncate"/>),
    /// refusing, after the open, anything that is no regular file.
    /// </summary>
    public static FileStream OpenWrite(string path, bool truncate)
    {
        if (WriteProblem(path) is { } problem)
        {
            throw new NotRegularFileException(problem);
        }

        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, truncate ? FileMode.Create : FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        }

        // Emptied only once it is known to be a regular file: a device opened with O_TRUNC is not for us to touch.
        var handle = Open(path, WriteOnly | Create | NonBlocking | CloseOnExec, 0x1A4, out var error) ?? throw Failure(path, error);
        var stream = Stream(handle, FileAccess.Write);
        if (truncate)
        {
            stream.SetLength(0);
        }

        return stream;
    }

    /// <summary>
    /// Appends <paramref name="contents"/> to <paramref name="path"/> (made when missing) and flushes them to the disk.
    /// When the file's last line has no newline (a crash or a hand cut it), one goes first, so the new lines never
    /// glue onto it. On failure the file is cut back to its old length.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> contents)
    {
        if (WriteProblem(path) is { } problem)
        {
            throw new NotRegularFileException(problem);
        }

        FileStream stream;
        if (OperatingSystem.IsLinux())
        {
            // O_APPEND, so a file the system holds append-only still takes its lines.
            var handle = Open(path, ReadWrite | AppendFlag | Create | NonBlocking | CloseOnExec, 0x1A4, out var error) ?? throw Failure(path, error);
            stream = Stream(handle, FileAccess.ReadWrite);
        }
        else
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        }

        using (stream)
        {
            var start = stream.Seek(0, SeekOrigin.End);
            var newline = false;
            if (start > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                newline = stream.ReadByte() != '\n';
                stream.Seek(0, SeekOrigin.End);
            }

            try
            {
                if (newline)
                {
                    stream.WriteByte((byte)'\n');
                }

                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            catch
            {
                try
                {
                    stream.SetLength(start);
                }
                catch (IOException)
                {
                    // The reader of this file copes with a torn last line; the caller hears of the first failure.
                }

                throw;
            }
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> (the file a link leads to, when it is one) with <paramref name="contents"/>:
    /// a temporary file beside it, made exclusively and never through a link, is written and flushed to the disk,
    /// then renamed over it, so readers see the old file or the new one. Just before the rename the place is looked
    /// at again, so a pipe or device put there meanwhile is refused, never replaced.
    /// </summary>
    /// <param name="temporaryName">The temporary file's own name beside the target, when several processes may write it at once; else the target's name and ".tmp".</param>
    public static void Replace(string path, ReadOnlySpan<byte> contents, Action? beforeRename = null, string? temporaryName = null)
    {
        if (WriteProblem(path) is { } problem)
        {
            throw new NotRegularFileException(problem);
        }

        var target = RealPath(path);
        var temporary = temporaryName is null ? target + ".tmp" : Path.Combine(Path.GetDirectoryName(target) ?? ".", temporaryName);
        try
        {
            using (var stream = CreateExclusive(temporary))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            if ((WriteProblem(target) ?? (PathKinds.IsLink(target) ? "it was made a link while it was written" : null)) is { } changed)
            {
                throw new NotRegularFileException(changed);
            }

            MoveOver(temporary, target);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    // The rename over the target. On Linux the two names are exchanged in one step and what came out of the target's
    // place is looked at afterwards: a pipe or device put there after the last look goes back where it was, so no
    // moment between a look and the rename lets one be replaced. Elsewhere, or where the file system cannot exchange,
    // a plain rename follows the look just made.
    private static void MoveOver(string temporary, string target)
    {
        if (OperatingSystem.IsLinux())
        {
            if (NativeRenameAt2(AtWorkingFolder, temporary, AtWorkingFolder, target, RenameExchange) == 0)
            {
                if (!PathKinds.IsLink(temporary) && PathKinds.Of(temporary) == PathKind.File)
                {
                    TryDelete(temporary);
                    return;
                }

                NativeRenameAt2(AtWorkingFolder, temporary, AtWorkingFolder, target, RenameExchange);
                throw new NotRegularFileException(WriteProblem(target) ?? "it was made a link while it was written");
            }

            var error = Marshal.GetLastPInvokeError();
            if (error == NoSuchFile && NativeRenameAt2(AtWorkingFolder, temporary, AtWorkingFolder, target, RenameNoReplace) == 0)
            {
                return;
            }
        }

        File.Move(temporary, target, overwrite: true);
    }

    /// <summary>
    /// Makes <paramref name="path"/> as a new, empty regular file of the program's own: whatever a crash or a hand
    /// left at that name (a stale copy, a link, a pipe) is taken away by its name first, never opened or followed.
    /// </summary>
    public static FileStream CreateExclusive(string path)
    {
        if (PathKinds.Of(path) == PathKind.Folder && !PathKinds.IsLink(path))
        {
            throw new NotRegularFileException($"{path} is a folder");
        }

        TryDelete(path);
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }

        var handle = Open(path, WriteOnly | Create | Exclusive | NoFollow | NonBlocking | CloseOnExec, 0x1A4, out var error) ?? throw Failure(path, error);
        return Stream(handle, FileAccess.Write);
    }

    /// <summary>
    /// Removes the regular file at <paramref name="path"/>, when there is one: a link, a pipe or a device put in its
    /// place is the user's, and is refused instead of removed.
    /// </summary>
    public static void Delete(string path)
    {
        if (PathKinds.IsLink(path) || PathKinds.Of(path) is not (PathKind.File or PathKind.Missing))
        {
            throw new NotRegularFileException(WriteProblem(path) ?? "it is a link, where only the program's own file may be");
        }

        File.Delete(path);
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write takes it away first.
        }
    }

    // The same file: by name once links are followed, or by device and inode (a hard link).
    private static bool SamePlace(string real, string own)
    {
        if (string.Equals(real, RealPath(own), StringComparison.Ordinal))
        {
            return true;
        }

        return PathKinds.Identity(real) is { } a && PathKinds.Identity(own) is { } b && a == b;
    }

    private static FileStream Stream(SafeFileHandle handle, FileAccess access)
    {
        var kind = PathKinds.OfHandle(handle);
        if (kind != PathKind.File)
        {
            handle.Dispose();
            throw new NotRegularFileException($"it is {PathKinds.Describe(kind)}, not a regular file");
        }

        return new FileStream(handle, access, bufferSize: 0);
    }

    private static IOException Failure(string path, int error) => error switch
    {
        NoReader => new NotRegularFileException($"it is {DataFile.NotRegular(path) ?? "a named pipe"}, not a regular file"),
        TooManyLinks => new NotRegularFileException("it is a link, where only a new file of the program's own may be"),
        Exists => new IOException($"{path} was made by someone else while it was being made"),
        _ => new IOException(Marshal.GetPInvokeErrorMessage(error)),
    };

    private static SafeFileHandle? Open(string path, int flags, int mode, out int error)
    {
        var fd = NativeOpen(path, flags, mode);
        error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        return fd < 0 ? null : new SafeFileHandle((IntPtr)fd, ownsHandle: true);
    }

    private static string? Resolve(string path)
    {
        var result = NativeRealPath(path, IntPtr.Zero);
        if (result == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(result);
        }
        finally
        {
            Marshal.FreeHGlobal(result);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "renameat2", SetLastError = true)]
    private static extern int NativeRenameAt2(
        int fromFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string from, int toFolder, [MarshalAs(UnmanagedType.LPUTF8Str)] string to, uint flags);

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern IntPtr NativeRealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);
}
