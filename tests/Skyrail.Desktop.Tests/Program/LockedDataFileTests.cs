/*
 * Sets immutable or append-only attributes on data files with chattr, runs the built program on
 * them and checks what it reports and leaves behind. Files are written first and locked second,
 * because a locked file refuses the setup too. Every successful lock is recorded, so that Dispose
 * can lift it before deleting the folder. Where the attribute cannot be set, a test returns early
 * and passes without checking anything.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// Data files the system holds immutable or append-only cannot be replaced, so the progress of a run would be lost:
/// the start check names them in one line, exit 2, before anything is played, and leaves them as they were.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class LockedDataFileTests : IDisposable
{
    private const string Saved = "{\"currentLevel\": 2, \"visibleLevel\": 5}";

    private readonly string data = TempFolder.NewPath("skyrail-locked");
    private readonly List<string> locked = new();

    public LockedDataFileTests() => Directory.CreateDirectory(Path.Combine(data, "analytics"));

    public void Dispose()
    {
        // Both attributes are cleared, whichever was set, since a file holding either one cannot
        // be deleted.
        foreach (var path in locked)
        {
            Attribute("-ia", path);
        }

        TempFolder.Delete(data);
    }

    // chattr needs a file system that keeps the attributes and the right to set them; without both there is nothing to test.
    private bool Lock(string attribute, string path)
    {
        if (!Attribute(attribute, path))
        {
            return false;
        }

        locked.Add(path);
        return true;
    }

    private static bool Attribute(string change, string path)
    {
        try
        {
            // Redirecting the error stream keeps chattr's complaint out of the test output; only
            // the exit code counts.
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// An empty file name stands for the data folder itself, and its reason therefore names no
    /// file.
    /// </summary>
    [Theory]
    [InlineData("settings.json", "+i", "\"settings.json\" in it is immutable")]
    [InlineData("settings.json", "+a", "\"settings.json\" in it is append-only")]
    [InlineData("analytics/events.jsonl", "+i", "\"analytics/events.jsonl\" in it is immutable")]
    [InlineData("analytics/outbox.jsonl", "+i", "\"analytics/outbox.jsonl\" in it is immutable")]
    [InlineData("", "+a", "it is append-only")]
    public void A_locked_data_file_or_folder_exits_2_with_one_line_and_stays_as_it_was(string file, string attribute, string reason)
    {
        var path = Path.Combine(data, file);
        File.WriteAllText(Path.Combine(data, "settings.json"), Saved);
        if (file.Length > 0 && file != "settings.json")
        {
            File.WriteAllText(path, "{\"event\":\"old\"}\n");
        }

        if (!Lock(attribute, file.Length == 0 ? data : path))
        {
            return;
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--frames", "5", "--data-dir", data, "--analytics-url", "http://127.0.0.1:9/");

        Assert.Equal(2, code);
        var line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"skyrail: cannot keep saved progress in the data folder {data}: {reason}", line);
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, "settings.json")));
        // An append-only folder lets files be created but not removed, so a trial file written
        // there would stay behind.
        Assert.Empty(Directory.GetFiles(data, ".write-check-*"));
    }

    [Fact]
    public void An_append_only_events_file_still_takes_the_run_s_events()
    {
        var events = Path.Combine(data, "analytics", "events.jsonl");
        // The old line has no line break at its end, so the check of the first line below holds
        // only if the new events begin on a line of their own.
        File.WriteAllText(events, "{\"event\":\"old\"}");
        if (!Lock("+a", events))
        {
            return;
        }

        var (code, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--data-dir", data);

        Assert.True(code == 0, stderr);
        var lines = File.ReadAllLines(events);
        Assert.Equal("{\"event\":\"old\"}", lines[0]);
        Assert.Contains(lines, l => l.Contains("level_finish", StringComparison.Ordinal));
    }
}
