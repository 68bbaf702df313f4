/*
 * Checks how screenshots reach the disk: the folder is prepared, a path is named by time, and the
 * picture is written to a temporary file that then takes the target's place. Failures come back as
 * a message and success as null, so the tests look at the returned string and then at what is left
 * in the folder. The encoder is passed as a delegate, which lets a test return no picture or see
 * whether it was called at all. Every file made lives under one temporary root that is deleted
 * after each test.
 */
using Skyrail.Desktop.Window;

namespace Skyrail.Desktop.Tests.Window;

public sealed class ScreenshotFilesTests : IDisposable
{
    /// <summary>
    /// Tests that place something directly in root create it first; the others leave that to the
    /// code being tested.
    /// </summary>
    private readonly string root = TempFolder.NewPath("skyrail-shots");

    public void Dispose() => TempFolder.Delete(root);

    [Fact]
    public void A_picture_is_written_through_a_temporary_file_into_folders_made_for_it()
    {
        var target = Path.Combine(root, "a", "b", "shot.png");
        var error = ScreenshotFiles.WriteAtomically(target, () => [1, 2, 3]);

        Assert.Null(error);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(target));
        // Exactly one file means the temporary one is gone after success.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(target)!));
    }

    [Fact]
    public void A_failed_encoding_keeps_the_old_picture_and_says_why_in_one_line()
    {
        var target = Path.Combine(root, "shot.png");
        Directory.CreateDirectory(root);
        File.WriteAllBytes(target, [9]);

        // An encoder signals failure by returning null; the old byte 9 must then survive, with no
        // temporary file beside it.
        var error = ScreenshotFiles.WriteAtomically(target, () => null);

        Assert.NotNull(error);
        Assert.Contains(target, error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(target));
        Assert.Single(Directory.GetFiles(root));
    }

    [Fact]
    public void A_target_that_cannot_be_a_file_is_reported_not_thrown()
    {
        Directory.CreateDirectory(Path.Combine(root, "taken"));
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "x");

        // Two ways a target cannot work: its parent is a regular file, or the target itself is an
        // existing folder.
        Assert.NotNull(ScreenshotFiles.WriteAtomically(Path.Combine(blocker, "shot.png"), () => [1]));
        Assert.NotNull(ScreenshotFiles.WriteAtomically(Path.Combine(root, "taken"), () => [1]));
    }

    [Fact]
    public void Preparing_makes_the_folder_and_refuses_a_folder_or_a_path_through_a_file()
    {
        Assert.Null(ScreenshotFiles.PrepareFolder(Path.Combine(root, "x", "y", "shot.png")));
        Assert.True(Directory.Exists(Path.Combine(root, "x", "y")));

        // The folder x exists because the first call made it on the way to x/y.
        Assert.Contains("is a folder", ScreenshotFiles.PrepareFolder(Path.Combine(root, "x")));
        File.WriteAllText(Path.Combine(root, "plain"), "x");
        Assert.StartsWith("cannot write screenshot", ScreenshotFiles.PrepareFolder(Path.Combine(root, "plain", "shot.png")));
    }

    /// <summary>F12's pictures and --screenshot's both go through here: what is no regular file is never written or replaced.</summary>
    [Theory]
    [InlineData("pipe at the target", "it is a named pipe, not a regular file")]
    [InlineData("link to a device at the target", "it is a link to a device, not to a regular file")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_pipe_or_a_device_is_refused_and_no_picture_is_made(string row, string expected)
    {
        var target = ScreenshotFiles.NextPath(root, new DateTime(2026, 12, 23, 10, 5, 7, 42));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var taken = target;
        if (row.StartsWith("link", StringComparison.Ordinal))
        {
            File.CreateSymbolicLink(taken, "/dev/zero");
        }
        else
        {
            MakePipe(taken);
        }

        // Records whether the encoder ran, since a refusal has to come before the cost of making
        // the picture.
        var called = false;
        var error = ScreenshotFiles.WriteAtomically(target, () =>
        {
            called = true;
            return [1];
        });

        Assert.NotNull(error);
        Assert.Contains(expected, error);
        Assert.False(called);
        // File system entries are counted because the obstacle is a pipe or a link; one entry
        // means it still stands and no temporary file was left.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(target)!));
        Assert.NotEqual(Skyrail.Platform.Storage.PathKind.File, Skyrail.Platform.Storage.PathKinds.Of(taken));
    }

    // The temporary name is the program's own: whatever stands there goes by its name, never opened, and the picture is made.
    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_pipe_at_the_temporary_name_is_taken_away_and_the_picture_written()
    {
        var target = Path.Combine(root, "shot.png");
        Directory.CreateDirectory(root);
        // Relies on the writer's temporary name being the target plus ".tmp"; with another name
        // the pipe would never be in the way.
        MakePipe(target + ".tmp");

        Assert.Null(ScreenshotFiles.WriteAtomically(target, () => [4, 5]));

        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(target));
        Assert.Single(Directory.GetFileSystemEntries(root));
    }

    private static void MakePipe(string path)
    {
        // .NET has no call that creates a named pipe in the file system, so the mkfifo tool does
        // it. Waiting for exit and checking the code ensures the pipe exists before the test goes
        // on.
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    [Fact]
    public void F12_pictures_go_to_the_data_folder_named_by_time()
    {
        var path = ScreenshotFiles.NextPath("/data", new DateTime(2026, 12, 23, 10, 5, 7, 42));
        // Each part has a fixed width, so 42 milliseconds become 042 and names sort by time. Only
        // the string is compared; nothing is created under /data.
        Assert.Equal(Path.Combine("/data", "screenshots", "skyrail-20261223-100507-042.png"), path);
    }
}
