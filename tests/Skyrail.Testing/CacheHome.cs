namespace Skyrail.Testing;

/// <summary>
/// The user cache folder the program under test uses (<c>XDG_CACHE_HOME</c>): a temporary folder of this test run,
/// removed when the run ends, so that no run of the suite writes to the cache of whoever runs it. Processes started
/// by the tests inherit it.
/// </summary>
public static class CacheHome
{
    private const string Variable = "XDG_CACHE_HOME";
    private const string Prefix = "skyrail-test-cache";

    /// <summary>
    /// Points <c>XDG_CACHE_HOME</c> at a fresh temporary folder for this process and the processes it starts. A
    /// process started by a test run keeps the folder of the run.
    /// </summary>
    public static void UseTemporary()
    {
        var inherited = Environment.GetEnvironmentVariable(Variable);
        if (inherited is not null && Path.GetFileName(inherited).StartsWith(Prefix + "-", StringComparison.Ordinal))
        {
            return;
        }

        var folder = TempFolder.NewPath(Prefix);
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(Variable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TempFolder.Delete(folder);
    }
}
