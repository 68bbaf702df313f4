using System.Diagnostics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Watch;

/// <summary>
/// <c>--watch</c>: notices changes under the content folder and, between frames on the loop's thread, checks the
/// whole content as <c>--validate</c> does. Content with problems is not used: the game plays on and the problem
/// lines go to the log and onto the screen. Good content replaces the engine's and the running level restarts
/// from it at the path point it had reached, started again if it was running (the game's <see cref="LevelReload"/>). The file watcher's thread only
/// stamps the time of the last change; a reload waits until the folder has been quiet for <see cref="Debounce"/>,
/// so an editor's save of several files is one reload. A content folder deleted and made again is watched anew
/// (its deletion is a refused reload like any other); when it cannot be, one line says watching stopped.
/// </summary>
internal sealed partial class ContentWatch : IDisposable
{
    public static readonly TimeSpan DefaultDebounce = TimeSpan.FromMilliseconds(300);

    private readonly string root;
    private readonly ComponentRegistry registry;
    private readonly IReadOnlyList<IContentRule> rules;
    private readonly TextWriter log;
    private readonly FileSystemWatcher? parentWatcher;
    private FileSystemWatcher? watcher;
    private readonly long debounceTicks;
    private EngineContent content;
    private ProblemPanel? panel;
    private readonly LevelReload level = new();

    // The timestamp of the last change noticed, 0 when none waits; written by the watcher's thread.
    private long changedAt;

    // 1 when the content folder was made again and its watcher must be made anew; written by the watcher's thread.
    private int returned;

    /// <summary>Watches <paramref name="content"/>'s folder; an <see cref="IOException"/> in one line when the folder cannot be watched.</summary>
    public ContentWatch(EngineContent content, ComponentRegistry registry, IReadOnlyList<IContentRule> rules, TextWriter log, TimeSpan? debounce = null, bool watchFiles = true)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        this.registry = registry;
        this.rules = rules;
        this.log = log;
        root = content.Library.Root;
        Debounce = debounce ?? DefaultDebounce;
        debounceTicks = (long)(Debounce.TotalSeconds * Stopwatch.Frequency);
        if (watchFiles)
        {
            try
            {
                watcher = Watch(root);
            }
            catch (IOException e)
            {
                throw new IOException($"--watch: cannot watch the content folder {root}: {e.Message}", e);
            }

            parentWatcher = WatchForReturn();
        }
    }

    public TimeSpan Debounce { get; }

    /// <summary>Reloads so far that used new content.</summary>
    public int Reloads { get; private set; }

    /// <summary>Reloads refused for problems in the content.</summary>
    public int Refusals { get; private set; }

    /// <summary>The problem lines of the last refused reload, until a good one.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = Array.Empty<string>();

    public ProblemPanel? Panel => panel;

    /// <summary>The content the engine plays with now: the last that was good.</summary>
    public EngineContent Content => content;

    /// <summary>Marks the content as changed now, as the file watcher does.</summary>
    public void Noticed() => Interlocked.Exchange(ref changedAt, Math.Max(1, Stopwatch.GetTimestamp()));

    /// <summary>Call between frames on the loop's thread: finishes a restart, or reloads once changes have settled.</summary>
    public void BetweenFrames()
    {
        if (Interlocked.Exchange(ref returned, 0) == 1)
        {
            Rearm();
        }

        level.BetweenFrames();
        if (level.Phase != ReloadPhase.None)
        {
            return;
        }

        var stamp = Interlocked.Read(ref changedAt);
        if (stamp == 0 || Stopwatch.GetTimestamp() - stamp < debounceTicks)
        {
            return;
        }

        // A change noticed while this one is handled keeps its own stamp and gets a reload of its own.
        if (Interlocked.CompareExchange(ref changedAt, 0, stamp) == stamp)
        {
            Reload();
        }
    }

    /// <summary>Watchers made anew for a content folder that was deleted and made again.</summary>
    public int Rearms { get; private set; }

    public void Dispose()
    {
        parentWatcher?.Dispose();
        watcher?.Dispose();
    }

    /// <summary>A watcher of everything under <paramref name="folder"/>; an <see cref="IOException"/> when it cannot be armed.</summary>
    private FileSystemWatcher Watch(string folder)
    {
        var made = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        made.Changed += (_, _) => Noticed();
        made.Created += (_, _) => Noticed();
        made.Deleted += (_, _) => Noticed();
        made.Renamed += (_, _) => Noticed();
        // A lost notification (the watcher's buffer ran over) may hide any change: check everything again.
        made.Error += (_, _) => Noticed();
        try
        {
            made.EnableRaisingEvents = true;
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Out of inotify watches, or a folder that cannot be read: say so rather than play on unwatched.
            made.Dispose();
            throw new IOException(e.Message, e);
        }
    }

    /// <summary>
    /// A watcher of the content folder's own name in the folder above it: a watcher of a folder that is deleted
    /// hears nothing once it is made again, so its coming back is heard here and the folder watched anew.
    /// </summary>
    private FileSystemWatcher? WatchForReturn()
    {
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(root));
        if (parent is null)
        {
            return null;
        }

        var made = new FileSystemWatcher(parent, Path.GetFileName(Path.TrimEndingDirectorySeparator(root)))
        {
            IncludeSubdirectories = false,
            NotifyFilter = NotifyFilters.DirectoryName,
        };
        made.Created += (_, _) => Returned();
        made.Renamed += (_, e) =>
        {
            if (string.Equals(e.FullPath, Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
            {
                Returned();
            }
            else
            {
                Noticed();
            }
        };
        made.Deleted += (_, _) => Noticed();
        try
        {
            made.EnableRaisingEvents = true;
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            made.Dispose();
            log.WriteLine($"skyrail: --watch: cannot watch {parent} for the content folder to come back ({e.Message}); should the folder be deleted, watching stops");
            return null;
        }
    }

    private void Returned()
    {
        Interlocked.Exchange(ref returned, 1);
        Noticed();
    }

    /// <summary>Watches the content folder anew, on the loop's thread; one line when it cannot be.</summary>
    private void Rearm()
    {
        watcher?.Dispose();
        watcher = null;
        try
        {
            watcher = Watch(root);
            Rearms++;
            log.WriteLine($"skyrail: --watch: the content folder {root} is back; watching it again");
        }
        catch (IOException e)
        {
            log.WriteLine($"skyrail: --watch: stopped watching the content folder {root}: {e.Message}");
        }

        // Whatever was copied in before the new watcher was armed is checked by the next reload.
        Noticed();
    }
}
