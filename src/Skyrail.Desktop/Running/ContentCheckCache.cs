using Skyrail.Game;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;

namespace Skyrail.Desktop;

/// <summary>
/// Where play remembers a passed content check: the user's cache folder (<c>$XDG_CACHE_HOME/skyrail</c>, else
/// <c>~/.cache/skyrail</c> on Linux; the local application data folder elsewhere), keyed by this build of the program.
/// Removing the folder only makes the next start check the content again.
/// </summary>
internal static class ContentCheckCache
{
    public static ContentCheckStamp Stamp(ILog log) =>
        new(Path.Combine(Folder(), ContentCheckStamp.FileName), BuildId, log);

    /// <summary>This program's build: the game program's, the game's and the engine's assemblies.</summary>
    public static string BuildId { get; } =
        ContentCheckStamp.BuildIdOf(typeof(ContentCheckCache).Assembly, typeof(GameTypes).Assembly, typeof(ContentLibrary).Assembly);

    public static string Folder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "skyrail");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(home))
        {
            return Path.Combine(home, ".cache", "skyrail");
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.Combine(Environment.CurrentDirectory, ".skyrail") : local, "skyrail", "cache");
    }
}
