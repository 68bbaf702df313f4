/*
 * Starts the program for one headless frame with HOME, XDG_CACHE_HOME and the data folder pointing
 * at three separate empty folders. What it writes can then be told apart by place: the check must
 * be remembered in the cache folder, and the home folder must stay empty.
 */
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>Where play remembers a passed content check: the user's cache folder, never the home folder itself.</summary>
public sealed class CacheFolderTests
{
    [Fact]
    public void Play_remembers_its_content_check_under_XDG_CACHE_HOME_and_writes_nothing_in_the_home_folder()
    {
        using var home = new TempFolder();
        using var cache = new TempFolder();
        using var data = new TempFolder();
        var start = ChildProcess.StartInfo("dotnet");
        foreach (var arg in new[] { ProgramProcess.ProgramPath, "--headless", "--frames", "1", "--data-dir", data.Path })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["HOME"] = home.Path;
        start.Environment["XDG_CACHE_HOME"] = cache.Path;
        // With no display to connect to, the run depends on --headless alone.
        start.Environment.Remove("DISPLAY");
        var (code, _, stderr) = ChildProcess.Run(start, TimeSpan.FromSeconds(120));

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(cache.Path, "skyrail", "content-check")), "no content-check under XDG_CACHE_HOME/skyrail");
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }
}
